using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// Touch and drag: a tap sends the tanuki walking to the bonfire, a drag lifts it, a swipe lifts
/// every tanuki the finger passes, a lifted tanuki lifts those it touches, and lifting the finger
/// sends them all running to the fire. Keeps the spawner's count of held tanukis and each held
/// tanuki's place in the bunch.
/// </summary>
internal sealed class AnimalTouch
{
    private readonly AnimalController c;
    /// <summary>The main collider, which fingers press and other tanukis' triggers touch.</summary>
    private Collider2D? _touchCollider;

    public AnimalTouch(AnimalController controller) { c = controller; }

    public void Attach(Collider2D? touchCollider) => _touchCollider = touchCollider;

    public void Reset()
    {
        if (_touchCollider != null) _touchCollider.Enabled = true;
    }

    private Transform Transform => c.Transform;

    /// <summary>States in which a tanuki cannot be lifted.</summary>
    private static bool IsBlocked(Animal.STATE s) =>
        s is Animal.STATE.GO_FIRE_AREA or Animal.STATE.FIRE_AREA or Animal.STATE.FEVER_FINISH;

    private static bool AcornButtonHeld => GameManager.instance?.IsFooterAcornHolding ?? false;

    /// <summary>The tap in normal play.</summary>
    public void Tap(Animal a)
    {
        if (a.state == Animal.STATE.FIRE_AREA || c.isHolding) return;
        if (c.clickAnimation is { IsValid: true } click && click.SkeletonData!.FindAnimation("acorn_02") != null)
            click.AnimationState.SetAnimation(111111, "acorn_02", false);
        AudioManager.PlaySE(CuePath.Pickup, 0.3f);
        c.setState(Animal.STATE.GO_BONFIRE);
        if (!c.isPondArea) a.changeMotion(Animal.MOTION.WALK, true);
        c.isShortClick = true;
        SetHolding(false);
        GameManager.instance?.IsNewlyInvitedTanukiWithMet(a.animalData);
    }

    /// <summary>A drag that started on this tanuki lifts it.</summary>
    public void Drag()
    {
        var a = c.animal;
        var mode = c.Mode;
        if (a == null || mode == AnimalSpawner.SpawnMode.NONE || IsBlocked(a.state) || AcornButtonHeld) return;
        Lift();
        a.changeMotion(Animal.MOTION.HANGING, false);
        if (c.shadow != null && !c.shadow.ActiveSelf) c.shadow.SetActive(true);
        if (mode == AnimalSpawner.SpawnMode.NORMAL) GameManager.instance?.IsNewlyInvitedTanukiWithMet(a.animalData);
    }

    /// <summary>A moving finger that passes over this tanuki lifts it.</summary>
    public void SwipeOver()
    {
        var a = c.animal;
        var mode = c.Mode;
        if (a == null) return;
        if (mode is not (AnimalSpawner.SpawnMode.NORMAL or AnimalSpawner.SpawnMode.FEVERRESULT)) return;
        if (IsBlocked(a.state) || AcornButtonHeld) return;
        if (Input.TouchCount == 0 || Input.GetTouch(0).Phase != TouchPhase.Moved) return;
        Lift();
        if (!c.isCalledOnce2)
        {
            c.isCalledOnce2 = true;
            AudioManager.PlaySE(CuePath.Pickup, 0.3f);
            if (c.shadow != null && !c.shadow.ActiveSelf) c.shadow.SetActive(true);
        }
        a.changeMotion(Animal.MOTION.HANGING, false);
        GameManager.instance?.IsNewlyInvitedTanukiWithMet(a.animalData);
    }

    private void Lift()
    {
        SetHolding(true);
        c.isShortClick = false;
        c.setState(Animal.STATE.HOLDING);
        if (c.rb != null) c.rb.Velocity = Vector2.Zero;
    }

    /// <summary>A held tanuki lifts the tanuki it touches, while fewer than the limit are held.</summary>
    public void PickUp(Collider2D other)
    {
        var a = c.animal;
        var spawner = c.spawner;
        if (a == null || !c.isHolding || IsBlocked(a.state) || spawner == null) return;
        if (spawner.holdingCount > Const.HOLDING_MAX - 1) return;
        var o = other.Owner.GetComponent<AnimalController>();
        if (o == null || o == c || o.isHolding) return;
        var oa = o.animal;
        if (oa == null || IsBlocked(oa.state)) return;
        o.setHolding(true);
        o.setState(Animal.STATE.HOLDING);
        if (o.rb != null) o.rb.Velocity = Vector2.Zero;
        oa.changeMotion(Animal.MOTION.HANGING, false);
    }

    /// <summary>Held tanukis follow the finger; when it lifts, they run to the bonfire.</summary>
    public void MovingInDrag()
    {
        var a = c.animal;
        if (a == null) return;
        var p = Transform.Position;
        var off = CrowdLayout.HeldOffset(c.heldSlot);
        var target = PointerInWorld() + new Vector3(off.X, off.Y, 0);
        Transform.Position = Vector3.Lerp(p, target, Math.Clamp(c.followStrength, 0f, 1f));
        if (c.rb != null) c.rb.Velocity = Vector2.Zero;
        if (!FingerLifted()) return;
        SetHolding(false);
        AudioManager.PlaySE(CuePath.Release, 0.6f);
        c.setState(Animal.STATE.GO_BONFIRE_DRAG);
        c.isShortClick = true;
        Utilties.ObjectActiveChange(c.shadow, false);
        if (c.isPondArea) c.Subscribe(a.ReturnTrackEntryMotion(Animal.MOTION.APPEAR_POND, false));
        else a.changeMotion(Animal.MOTION.WALK, true);
    }

    /// <summary>The first touch has ended (or no finger is on the screen any more).</summary>
    private static bool FingerLifted()
    {
        if (Input.TouchCount == 0) return true;
        return Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
    }

    /// <summary>The pointer's position in the world, at the tanuki's own depth.</summary>
    public Vector3 PointerInWorld()
    {
        var screen = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        var w = c.Scene.Camera.ScreenToWorld(screen);
        return new Vector3(w, Transform.Position.Z);
    }

    /// <summary>The first place of the bunch that no other held tanuki has: the first one lifted hangs under the fingertip.</summary>
    private int FreeHeldSlot()
    {
        var list = c.spawner?.AppearCharaList;
        if (list == null) return 0;
        for (int slot = 0; ; slot++)
        {
            if (slot >= CrowdLayout.HeldPlaceCount - 1) return slot;
            bool used = false;
            for (int i = 0; i < list.Count && !used; i++)
            {
                var o = list[i];
                if (o == null || o.IsDestroyed || o == c.Owner) continue;
                used = o.GetComponent<AnimalController>() is { isHolding: true, heldSlot: var s } && s == slot;
            }
            if (!used) return slot;
        }
    }

    /// <summary>Sets the held flag and keeps the spawner's count of held tanukis in step.</summary>
    public void SetHolding(bool fg)
    {
        if (fg == c.isHolding) return;
        c.isHolding = fg;
        c.heldSlot = fg ? FreeHeldSlot() : -1;
        // A held tanuki can be neither pressed nor picked up, so its main collider rests while it
        // hangs: the finger reaches the tanukis under the bunch, and the bunch costs no contacts.
        if (_touchCollider != null) _touchCollider.Enabled = !fg;
        var spawner = c.spawner;
        if (spawner == null) return;
        if (fg) spawner.holdingCount++;
        else spawner.holdingCount = Math.Max(0, spawner.holdingCount - 1);
    }
}

using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

// Touch and drag: a tap sends the tanuki walking to the bonfire, a drag lifts it, a swipe lifts
// every tanuki the finger passes, a lifted tanuki lifts those it touches, and lifting the finger
// sends them all running to the fire.
public sealed partial class AnimalController
{
    /// <summary>States in which a tanuki cannot be lifted.</summary>
    private static bool IsBlocked(Animal.STATE s) =>
        s is Animal.STATE.GO_FIRE_AREA or Animal.STATE.FIRE_AREA or Animal.STATE.FEVER_FINISH;

    private static bool AcornButtonHeld => GameManager.instance?.IsFooterAcornHolding ?? false;

    public void OnPointerClick(PointerEventData e) => onPointerClick();

    /// <summary>The tap.</summary>
    public void onPointerClick()
    {
        var a = animal;
        if (a == null) return;
        switch (Mode)
        {
            case AnimalSpawner.SpawnMode.FEVER:
                if (isCalledOnceClick) return;
                isCalledOnceClick = true;
                FeverTap();
                return;
            case AnimalSpawner.SpawnMode.NORMAL:
                if (a.state == Animal.STATE.FIRE_AREA || isHolding) return;
                if (clickAnimation is { IsValid: true } click && click.SkeletonData!.FindAnimation("acorn_02") != null)
                    click.AnimationState.SetAnimation(111111, "acorn_02", false);
                AudioManager.PlaySE("SE/se_012", 0.3f);
                setState(Animal.STATE.GO_BONFIRE);
                if (!isPondArea) a.changeMotion(Animal.MOTION.WALK, true);
                isShortClick = true;
                setHolding(false);
                GameManager.instance?.IsNewlyInvitedTanukiWithMet(a.animalData);
                return;
        }
    }

    /// <summary>A drag that started on this tanuki lifts it.</summary>
    public void OnDrag(PointerEventData e)
    {
        var a = animal;
        var mode = Mode;
        if (a == null || mode == AnimalSpawner.SpawnMode.NONE || IsBlocked(a.state) || AcornButtonHeld) return;
        Lift(a);
        a.changeMotion(Animal.MOTION.HANGING, false);
        if (shadow != null && !shadow.ActiveSelf) shadow.SetActive(true);
        if (mode == AnimalSpawner.SpawnMode.NORMAL) GameManager.instance?.IsNewlyInvitedTanukiWithMet(a.animalData);
    }

    public void OnEndDrag(PointerEventData e) { }

    /// <summary>A moving finger that passes over this tanuki lifts it.</summary>
    public void OnPointerEnter(PointerEventData e)
    {
        var a = animal;
        var mode = Mode;
        if (a == null) return;
        if (mode is not (AnimalSpawner.SpawnMode.NORMAL or AnimalSpawner.SpawnMode.FEVERRESULT)) return;
        if (IsBlocked(a.state) || AcornButtonHeld) return;
        if (Input.TouchCount == 0 || Input.GetTouch(0).Phase != TouchPhase.Moved) return;
        Lift(a);
        if (!isCalledOnce2)
        {
            isCalledOnce2 = true;
            AudioManager.PlaySE("SE/se_012", 0.3f);
            if (shadow != null && !shadow.ActiveSelf) shadow.SetActive(true);
        }
        a.changeMotion(Animal.MOTION.HANGING, false);
        GameManager.instance?.IsNewlyInvitedTanukiWithMet(a.animalData);
    }

    private void Lift(Animal a)
    {
        setHolding(true);
        isShortClick = false;
        setState(Animal.STATE.HOLDING);
        if (rb != null) rb.Velocity = Vector2.Zero;
    }

    /// <summary>A held tanuki lifts the tanuki it touches, while fewer than the limit are held.</summary>
    private void PickUp(Collider2D other)
    {
        var a = animal;
        if (a == null || !isHolding || IsBlocked(a.state) || spawner == null) return;
        if (spawner.holdingCount > Const.HOLDING_MAX - 1) return;
        var o = other.Owner.GetComponent<AnimalController>();
        if (o == null || o == this || o.isHolding) return;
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
        var a = animal;
        if (a == null) return;
        var p = Transform.Position;
        var off = CrowdLayout.HeldOffset(heldSlot);
        var target = GetMousePosition() + new Vector3(off.X, off.Y, 0);
        Transform.Position = Vector3.Lerp(p, target, Math.Clamp(followStrength, 0f, 1f));
        if (rb != null) rb.Velocity = Vector2.Zero;
        if (!FingerLifted()) return;
        setHolding(false);
        AudioManager.PlaySE("SE/se_025", 0.6f);
        setState(Animal.STATE.GO_BONFIRE_DRAG);
        isShortClick = true;
        Utilties.ObjectActiveChange(shadow, false);
        if (isPondArea) Subscribe(a.ReturnTrackEntryMotion(Animal.MOTION.APPEAR_POND, false));
        else a.changeMotion(Animal.MOTION.WALK, true);
    }

    /// <summary>The first touch has ended (or no finger is on the screen any more).</summary>
    private static bool FingerLifted()
    {
        if (Input.TouchCount == 0) return true;
        return Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
    }

    /// <summary>The pointer's position in the world, at the tanuki's own depth.</summary>
    public Vector3 GetMousePosition()
    {
        var screen = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        var w = Scene.Camera.ScreenToWorld(screen);
        return new Vector3(w, Transform.Position.Z);
    }

    /// <summary>This tanuki's place in the bunch under the finger while it is held (−1: not held).</summary>
    public int heldSlot = -1;

    /// <summary>The first place of the bunch that no other held tanuki has: the first one lifted hangs under the fingertip.</summary>
    private int FreeHeldSlot()
    {
        var list = spawner?.AppearCharaList;
        if (list == null) return 0;
        for (int slot = 0; ; slot++)
        {
            if (slot >= CrowdLayout.HeldPlaceCount - 1) return slot;
            bool used = false;
            for (int i = 0; i < list.Count && !used; i++)
            {
                var o = list[i];
                if (o == null || o.IsDestroyed || o == Owner) continue;
                used = o.GetComponent<AnimalController>() is { isHolding: true, heldSlot: var s } && s == slot;
            }
            if (!used) return slot;
        }
    }

    /// <summary>Sets the held flag and keeps the spawner's count of held tanukis in step.</summary>
    public void setHolding(bool fg)
    {
        if (fg == isHolding) return;
        isHolding = fg;
        heldSlot = fg ? FreeHeldSlot() : -1;
        // A held tanuki can be neither pressed nor picked up, so its main collider rests while it
        // hangs: the finger reaches the tanukis under the bunch, and the bunch costs no contacts.
        if (touchCollider != null) touchCollider.Enabled = !fg;
        if (spawner == null) return;
        if (fg) spawner.holdingCount++;
        else spawner.holdingCount = Math.Max(0, spawner.holdingCount - 1);
    }
}

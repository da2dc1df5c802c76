using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// The visit at the bonfire: the tanuki takes a seat round the fire, roasts the food of its origin and
/// level, eats, shows its coins and disappears; then it pays and leaves the island.
/// </summary>
internal sealed class AnimalVisit
{
    private const float RoastStepSpeed = 4f;

    private readonly AnimalController c;
    private readonly ReusableTrackWait _trackWait = new();
    private readonly Func<int, bool> _seatTaken;
    private Vector2 _roastSpot;

    public AnimalVisit(AnimalController controller)
    {
        c = controller;
        _seatTaken = SeatTaken;
    }

    public void Reset()
    {
        _roastSpot = Vector2.Zero;
        _trackWait.Set(null);
    }

    private Transform Transform => c.Transform;

    /// <summary>The tanuki has reached the fire: count the friendship and start the visit.</summary>
    public void Begin(Animal a)
    {
        c.setState(Animal.STATE.FIRE_AREA);
        c.setHolding(false);
        c.isShortClick = false;
        if (c.rb != null) c.rb.Velocity = Vector2.Zero;
        c.fireAreaCoroutine = c.StartSequence(CoinAnimation());
        var entries = CommonData._storageAll?.animalWrap?.animals;
        int index = a.animalData.id - 1;
        if (entries != null && index >= 0 && index < entries.Length) entries[index].CountVisit();
        GameManager.instance?.IsPopTableUpdate();
        TakeSeat();
        var fire = c.spawner?.BonFire?.Transform.Position;
        if (fire is { } f) a.SetFacingLeft(!(f.X > _roastSpot.X));
        else c.Walk.FaceBonFire(a);
    }

    /// <summary>The title came up during the visit: it stops, and the food and coins go.</summary>
    public void Stop(SkeletonAnimation? sa)
    {
        c.StopSequence(c.fireAreaCoroutine);
        c.fireAreaCoroutine = null;
        if (sa is { IsValid: true })
            foreach (var slot in Animal.VisitSlots) sa.Skeleton.SetAttachment(slot, null);
        c.HideCoinLabels();
    }

    /// <summary>
    /// Takes the free seat nearest to where the tanuki reached the fire, so that a crowd arriving
    /// together sits round the fire instead of on one spot. With every seat taken it roasts where it is.
    /// </summary>
    private void TakeSeat()
    {
        c.fireSeat = -1;
        var here = Transform.Position;
        var fire = c.spawner?.BonFire?.Transform.Position;
        if (fire is not { } f || c.spawner == null)
        {
            _roastSpot = RoastSpot(here, fire);
            return;
        }
        var fire2 = new Vector2(f.X, f.Y);
        c.fireSeat = CrowdLayout.NearestFreeSeat(new Vector2(here.X, here.Y), fire2, _seatTaken);
        _roastSpot = c.fireSeat >= 0 ? fire2 + CrowdLayout.Seats[c.fireSeat] : RoastSpot(here, fire);
    }

    private bool SeatTaken(int seat)
    {
        var list = c.spawner?.AppearCharaList;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == null || o.IsDestroyed || o == c.Owner) continue;
            if (o.GetComponent<AnimalController>() is { fireSeat: var s } && s == seat) return true;
        }
        return false;
    }

    /// <summary>Where a tanuki that reached the fire at <paramref name="at"/> roasts its food.</summary>
    /// <remarks>
    /// The flame is drawn in front of anything behind the fire, so a tanuki that arrives from above and
    /// stops on the fire's far edge would roast hidden behind it. It steps to the near side of the fire
    /// on the side it came from instead; one that arrives in front or clear to the side stays put.
    /// </remarks>
    public static Vector2 RoastSpot(Vector3 at, Vector3? fire)
    {
        if (fire is not { } f) return new Vector2(at.X, at.Y);
        float dx = at.X - f.X;
        bool behind = at.Y > f.Y - 0.05f;
        if (!behind || MathF.Abs(dx) >= AnimalController.RoastClearance) return new Vector2(at.X, at.Y);
        float side = dx < 0 ? -1f : 1f;
        return new Vector2(f.X + side * AnimalController.RoastClearance, MathF.Min(at.Y, f.Y - 0.05f));
    }

    /// <summary>Walks the last step to the roast spot while the visit plays.</summary>
    public void StepToRoastSpot(float dt)
    {
        var p = Transform.Position;
        var d = _roastSpot - new Vector2(p.X, p.Y);
        float len = d.Length();
        if (len < 1e-4f) return;
        float step = MathF.Min(len, RoastStepSpeed * dt);
        Transform.Position = new Vector3(p.X + d.X / len * step, p.Y + d.Y / len * step, p.Z);
    }

    private ReusableTrackWait WaitFor(TrackEntry? entry) => _trackWait.Set(entry);

    private TrackEntry? Play(Animal a, Animal.MOTION motion) => c.Subscribe(a.ReturnTrackEntryMotion(motion, false));

    /// <summary>The visit sequence; it ends with the tanuki paid and gone.</summary>
    public IEnumerator CoinAnimation()
    {
        var a = c.animal;
        if (a == null) yield break;
        Utilties.ObjectActiveChange(c.shadow, false);
        int level = KindLevel(a);
        string food = a.initState switch
        {
            Animal.STATE.APPEAR_POND => Animal.ChangeEatAttachmentPond(level),
            Animal.STATE.APPEAR_TREE => Animal.ChangeEatAttachmentTree(level),
            _ => "",
        };
        var skeleton = a.SkeletonAnimation is { IsValid: true } sa ? sa.Skeleton : null;

        yield return WaitFor(Play(a, Animal.MOTION.WAIT3));

        var e = Play(a, Animal.MOTION.BAKE);
        skeleton?.SetAttachment(Animal.SLOT_FOOD_BACK2, food);
        AudioManager.PlaySE(CuePath.Roast, 0.3f);
        yield return WaitFor(e);

        e = Play(a, Animal.MOTION.EAT);
        skeleton?.SetAttachment(Animal.SLOT_FOOD_BACK2, null);
        skeleton?.SetAttachment(Animal.SLOT_FOOD_BACK, food);
        AudioManager.PlaySE(CuePath.Munch, 1f);
        yield return WaitFor(e);

        e = Play(a, Animal.MOTION.EAT_FINISH);
        skeleton?.SetAttachment(Animal.SLOT_FOOD_BACK, null);
        skeleton?.SetAttachment(Animal.SLOT_FOOD_BACK2, null);
        AudioManager.PlaySE(CuePath.Release, 0.6f, 0.4f);
        yield return WaitFor(e);

        ShowCoins(a);
        e = Play(a, Animal.MOTION.DISAPPEAR);
        AudioManager.PlaySE(CuePath.Puff, 1f, 0.5f);
        yield return WaitFor(e);

        // Pay and leave.
        GameManager.instance?.CoinAddition(a.coinGet);
        c.spawner?.DownPopCount(1);
        GameManager.instance?.ActionAfterInitialBoot();
        c.fireAreaCoroutine = null;
        c.Leave();
    }

    private void ShowCoins(Animal a)
    {
        if (c.coinEffect != null) Utilties.ObjectActiveChange(c.coinEffect.Owner, true);
        Utilties.ObjectActiveChange(c.singleCoin, true);
        if (c.singleCoinTextMesh != null) c.singleCoinTextMesh.Value = NumberTexts.Format(a.coinGet);
        ShiftCoinLabel();
        if (c.singleCoin != null)
        {
            c.singleCoin.Transform.LocalPosition = IslandTemplates.SingleCoinPosition + new Vector3(0, CrowdLayout.CoinLabelLift(c.fireSeat), 0);
            var p = c.singleCoin.Transform.Position;
            c.singleCoin.Transform.TweenMove(new Vector3(p.X, p.Y + 0.2f, 0), 0.7f);
        }
        if (c.coinEffect is { IsValid: true } fx && fx.SkeletonData!.FindAnimation("fever_bonus_solo") != null)
            c.Subscribe(fx.AnimationState.SetAnimation(0, "fever_bonus_solo", false));
        else Utilties.ObjectActiveChange(c.singleCoin, false);
        AudioManager.PlaySE(CuePath.Coins, 1f);
    }

    /// <summary>Shifts the single coin label so that numbers of every length stay centred over the tanuki.</summary>
    public void ShiftCoinLabel()
    {
        var label = c.singleCoinTextMesh?.Transform;
        var a = c.animal;
        if (label == null || a == null) return;
        int coins = a.coinGet;
        // d: the whole part of log10(coins), that is the number of digits less one.
        int d = 0;
        for (int v = coins; v >= 10; v /= 10) d++;
        float shift;
        switch (d)
        {
            case <= 2: shift = -0.4f; break;
            case 3: shift = -0.55f; break;
            case 4: shift = -0.68f; break;
            case 5: shift = -0.81f; break;
            default: label.LocalPosition = Vector3.Zero; return;
        }
        label.LocalPosition += new Vector3(shift, 0, 0);
    }

    private static int KindLevel(Animal a)
    {
        var entries = CommonData._storageAll?.animalWrap?.animals;
        int index = a.animalData.id - 1;
        return entries != null && index >= 0 && index < entries.Length ? entries[index].level : 0;
    }
}

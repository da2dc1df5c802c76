/*
 * Takes one tanuki through fever time, from its appearance to the removal of its object.
 * FeverStart plays the appearance, FeverAnimationComplete moves the tanuki on to FEVER_DANCE, and
 * FeverUpdate handles turning and dragging. It is collected either through feverSoloGet, after a
 * tap or release, or through FeverAnimalContact and PairCoinObjectSet, after touching another
 * tanuki. Both ways set FEVER_FINISH before their coroutine starts, and that state keeps a tanuki
 * from being collected twice. The solo and match coroutines both end in LeaveFever.
 */
using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

// Fever time: the tanuki appears, dances around the fever bonfire and turns every three seconds;
// a tap or a released drag collects it alone (pose, coins, gone), and dragging it into another
// dancer collects both as a pair.
public sealed partial class AnimalController
{
    /// <summary>Seconds between a dancer's turns.</summary>
    public const float DanceTurnSeconds = 3f;

    partial void FeverStart()
    {
        var a = animal;
        if (a == null) return;
        gTrackEntry = Subscribe(a.ReturnTrackEntryMotion(Animal.MOTION.APPEAR_FEVER, false));
        // ReturnTrackEntryMotion leaves nowMotion alone, so it is set by hand; changeMotion
        // compares against it to skip a motion that is already playing.
        a.nowMotion = Animal.MOTION.APPEAR_FEVER;
    }

    partial void FeverAnimationComplete(TrackEntry entry)
    {
        var a = animal;
        // Coin effects and other motions are subscribed too, so only a completion that arrives
        // during APPEAR_FEVER may start the dance.
        if (a == null || a.state != Animal.STATE.APPEAR_FEVER) return;
        setState(Animal.STATE.FEVER_DANCE);
        a.changeMotion(Utilties.RandNumber(1, 10) <= 5 ? Animal.MOTION.DANCE1 : Animal.MOTION.DANCE2, true);
    }

    partial void FeverUpdate() => UpdateFever();

    /// <summary>The fever frame: dancers turn now and then, a held tanuki follows the finger and is collected when let go.</summary>
    public void UpdateFever()
    {
        var a = animal;
        if (a == null) return;
        if (a.state == Animal.STATE.FEVER_DANCE)
        {
            ScaleChangeTimer += Time.DeltaTime;
            if (ScaleChangeTimer > DanceTurnSeconds)
            {
                RandomSkeletonScaleChange();
                ScaleChangeTimer = 0;
            }
        }
        if (isHolding && a.state != Animal.STATE.FEVER_FINISH)
        {
            var p = Transform.Position;
            // Covers a tenth of the remaining distance per call, so the tanuki trails the finger;
            // the velocity is zeroed so that physics does not add to the move.
            Transform.Position = Vector3.Lerp(p, GetMousePosition(), 0.1f);
            if (rb != null) rb.Velocity = Vector2.Zero;
            if (PrimaryReleasedThisFrame())
            {
                // Letting go first gives the place in the bunch back and lowers the spawner's held
                // count before the collection begins.
                setHolding(false);
                feverSoloGet();
            }
        }
    }

    private static bool PrimaryReleasedThisFrame()
    {
        if (Input.GetMouseButtonUp(0)) return true;
        // The "or" belongs to the pattern after "is", so the touch count guards both phases and
        // GetTouch is not called without a touch.
        return Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
    }

    /// <summary>Turns the dancer around.</summary>
    public void RandomSkeletonScaleChange()
    {
        var t = animal?.SkeletonAnimation?.Transform;
        if (t == null) return;
        var s = t.LocalScale;
        // Writes exactly 1 or -1 and drops any other size: 1 becomes -1, -1 becomes 1, and 0.8
        // would become -1.
        t.LocalScale = new Vector3(s.X == -1 ? 1 : -1, s.Y, s.Z);
    }

    partial void FeverTap() => feverSoloGet();

    /// <summary>Collects this tanuki alone.</summary>
    public void feverSoloGet()
    {
        var a = animal;
        if (a == null || a.state == Animal.STATE.FEVER_FINISH) return;
        // Set before the coroutine starts, so a later tap, release or contact finds FEVER_FINISH
        // and returns.
        setState(Animal.STATE.FEVER_FINISH);
        isCalledOnceClick = true;
        if (coinEffect != null) Utilties.ObjectActiveChange(coinEffect.Owner, true);
        Utilties.ObjectActiveChange(singleCoin, true);
        if (singleCoinTextMesh != null) singleCoinTextMesh.Value = Utilties.FormatNumber(a.coinGet);
        SetCoinNum();
        StartSequence(GetFeverCoinAnim());
    }

    /// <summary>Collects this tanuki as half of a pair.</summary>
    public void feverMatchGet()
    {
        // Does not check for FEVER_FINISH itself; FeverAnimalContact checks both tanukis before it
        // forms the pair.
        var a = animal;
        if (a == null) return;
        setState(Animal.STATE.FEVER_FINISH);
        if (isHolding) setHolding(false);
        isShortClick = false;
        StartSequence(GetFeverMatchCoinAnim());
    }

    public IEnumerator GetFeverCoinAnim()
    {
        var a = animal;
        if (a == null) yield break;
        IsFeverTimeClick = true;
        if (singleCoin != null)
        {
            var p = singleCoin.Transform.Position;
            singleCoin.Transform.TweenMove(new Vector3(p.X, p.Y + 0.2f, 0), 0.7f);
        }
        if (coinEffect is { IsValid: true } fx && fx.SkeletonData!.FindAnimation("fever_bonus_solo") != null)
            Subscribe(fx.AnimationState.SetAnimation(0, "fever_bonus_solo", false));
        AudioManager.PlaySE("SE/se_002", 1f);
        // The two motions run one after the other, and the object must outlive both because
        // LeaveFever destroys it.
        yield return WaitFor(Play(a, Animal.MOTION.POSING1));
        yield return WaitFor(Play(a, Animal.MOTION.DISAPPEAR_FEVER));
        LeaveFever();
    }

    public IEnumerator GetFeverMatchCoinAnim()
    {
        var a = animal;
        if (a == null) yield break;
        IsFeverTimeClick = true;
        var e = Play(a, Animal.MOTION.POSING2);
        AudioManager.PlaySE("SE/se_012", 1f);
        yield return WaitFor(e);
        yield return WaitFor(Play(a, Animal.MOTION.DISAPPEAR_FEVER));
        LeaveFever();
    }

    /// <summary>The pair's coin label rises while the pair effect plays.</summary>
    public IEnumerator GetFeverPairCoinAnim(SceneObject? label)
    {
        label?.Transform.TweenLocalMoveY(2f, 0.7f);
        AudioManager.PlaySE("SE/se_002");
        if (coinEffect is { IsValid: true } fx && fx.SkeletonData!.FindAnimation("fever_bonus_pair") != null)
            Subscribe(fx.AnimationState.SetAnimation(0, "fever_bonus_pair", false));
        AudioManager.PlaySE("SE/se_013");
        // Ends without waiting: the tween and the effect run on by themselves.
        yield break;
    }

    private void LeaveFever()
    {
        // The spawner's count and list are updated while the object still exists. Each half of a
        // pair comes through here itself, so a pair lowers the count by two in steps of one.
        if (spawner != null)
        {
            spawner.DownPopCount(1);
            spawner.DeleteAppearChara(Owner);
        }
        Scene.Destroy(Owner);
    }

    partial void FeverAnimalContact(Collider2D other)
    {
        var o = other.Owner.GetComponent<AnimalController>();
        var a = animal;
        var oa = o?.animal;
        if (o == null || o == this || a == null || oa == null) return;
        // If both tanukis report the same contact, the second report finds FEVER_FINISH on both
        // and stops, so one pair is formed and paid once.
        if (a.state == Animal.STATE.FEVER_FINISH || oa.state == Animal.STATE.FEVER_FINISH) return;
        isCalledOnceClick = true;
        o.isCalledOnceClick = true;
        Utilties.ObjectActiveChange(shadow, false);
        Utilties.ObjectActiveChange(o.shadow, false);
        PairCoinObjectSet(o);
        if (CommonData._storageAll is { isSettingVibration: 1 }) Vibration.PlayCount(1);
    }

    /// <summary>Forms a pair with <paramref name="other"/>: both are collected and this one shows their coins together.</summary>
    public void PairCoinObjectSet(AnimalController other)
    {
        var a = animal;
        var oa = other.animal;
        if (a == null || oa == null) return;
        var p = Transform.Position;
        var op = other.Transform.Position;
        // Takes the partner's height so that the two pose side by side; x stays as it was, which
        // keeps the left and right test below valid.
        Transform.Position = new Vector3(p.X, op.Y, p.Z);
        if (coinEffect != null) Utilties.ObjectActiveChange(coinEffect.Owner, true);
        Utilties.ObjectActiveChange(singleCoin, false);
        feverMatchGet();
        other.feverMatchGet();
        int sum = a.coinGet + oa.coinGet;
        var sumText = Utilties.FormatNumber(sum);
        // The camera keeps the order of x, so the world positions decide who stands left.
        float x = p.X, ox = op.X;
        // Scale -1 faces right and 1 faces left, so the two look at each other. The effect shift
        // points towards the partner, to the right here and to the left in the other branch.
        if (x < ox)
        {
            SetFacing(a, -1);
            SetFacing(oa, 1);
            ShowPairLabel(pairCoin2, pairCoin2Text, sum, sumText, new Vector2(0.75f, 0.5f));
        }
        else if (x > ox)
        {
            SetFacing(a, 1);
            SetFacing(oa, -1);
            ShowPairLabel(pairCoin1, pairCoin1Text, sum, sumText, new Vector2(-0.8f, 0.5f));
        }
    }

    private void ShowPairLabel(SceneObject? label, WorldText? text, int sum, string sumText, Vector2 effectShift)
    {
        Utilties.ObjectActiveChange(label, true);
        if (coinEffect != null)
        {
            // The shift is added to the current local position, so a second call would move the
            // effect further.
            var lp = coinEffect.Transform.LocalPosition;
            coinEffect.Transform.LocalPosition = new Vector3(lp.X + effectShift.X, lp.Y + effectShift.Y, 0);
        }
        if (label != null)
        {
            // The label is put in its sideways place before the coroutine starts to raise it.
            SetCoinPairNum(label, sum);
            StartSequence(GetFeverPairCoinAnim(label));
        }
        if (text != null) text.Value = sumText;
    }

    private static void SetFacing(Animal a, float scale)
    {
        var t = a.SkeletonAnimation?.Transform;
        if (t == null) return;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(scale, s.Y, s.Z);
    }

    /// <summary>Shifts a pair label so that sums of every length stay centred over the pair.</summary>
    public void SetCoinPairNum(SceneObject label, int coin)
    {
        // pairCoin1 counts as the right label: it is shown when this tanuki stands to the right of
        // its partner.
        var shift = PairLabelShift(label == pairCoin1, coin);
        var lp = label.Transform.LocalPosition;
        label.Transform.LocalPosition = shift is { } dx ? new Vector3(lp.X + dx, lp.Y, 0) : Vector3.Zero;
    }

    /// <summary>The x shift of a pair label for a sum (null: the label goes to its origin).</summary>
    public static float? PairLabelShift(bool rightLabel, int coin)
    {
        int d = 0;
        // Counts the digits after the first: 250 goes to 25, then 2, so d is 2 and the three-digit
        // case gives -0.1 or -0.35. Zero counts as one digit, and seven digits or more give null.
        for (int v = coin; v >= 10; v /= 10) d++;
        return (d + 1) switch
        {
            1 => rightLabel ? 0.3f : 0.1f,
            2 => 0f,
            3 => rightLabel ? -0.1f : -0.35f,
            4 => rightLabel ? -0.3f : -0.5f,
            5 => -0.55f,
            6 => -0.65f,
            _ => null,
        };
    }
}

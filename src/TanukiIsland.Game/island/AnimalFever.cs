using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// Fever time: the tanuki appears, dances around the fever bonfire and turns every three seconds;
/// a tap or a released drag collects it alone (pose, coins, gone), and dragging it into another
/// dancer collects both as a pair.
/// </summary>
internal sealed class AnimalFever
{
    private readonly AnimalController c;
    private readonly ReusableTrackWait _trackWait = new();
    private readonly Collection _solo, _match;

    public AnimalFever(AnimalController controller)
    {
        c = controller;
        _solo = new Collection(this, pair: false);
        _match = new Collection(this, pair: true);
    }

    public void Reset()
    {
        _trackWait.Set(null);
        _solo.Forget();
        _match.Forget();
    }

    private Transform Transform => c.Transform;

    /// <summary>The first frame in fever time: the fever appear animation.</summary>
    public void Appear(Animal a)
    {
        c.gTrackEntry = c.Subscribe(a.ReturnTrackEntryMotion(Animal.MOTION.APPEAR_FEVER, false));
        a.nowMotion = Animal.MOTION.APPEAR_FEVER;
    }

    /// <summary>The appear animation is over: the tanuki starts one of the two dances.</summary>
    public void AnimationComplete(TrackEntry entry)
    {
        var a = c.animal;
        if (a == null || a.state != Animal.STATE.APPEAR_FEVER) return;
        c.setState(Animal.STATE.FEVER_DANCE);
        a.changeMotion(Utilties.RandNumber(1, 10) <= 5 ? Animal.MOTION.DANCE1 : Animal.MOTION.DANCE2, true);
    }

    /// <summary>The fever frame: dancers turn now and then, a held tanuki follows the finger and is collected when let go.</summary>
    public void Update(Animal a)
    {
        if (a.state == Animal.STATE.FEVER_DANCE)
        {
            c.ScaleChangeTimer += Time.DeltaTime;
            if (c.ScaleChangeTimer > AnimalController.DanceTurnSeconds)
            {
                Turn();
                c.ScaleChangeTimer = 0;
            }
        }
        if (c.isHolding && a.state != Animal.STATE.FEVER_FINISH)
        {
            var p = Transform.Position;
            Transform.Position = Vector3.Lerp(p, c.GetMousePosition(), 0.1f);
            if (c.rb != null) c.rb.Velocity = Vector2.Zero;
            if (PrimaryReleasedThisFrame())
            {
                c.setHolding(false);
                SoloGet();
            }
        }
    }

    private static bool PrimaryReleasedThisFrame()
    {
        if (Input.GetMouseButtonUp(0)) return true;
        return Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
    }

    /// <summary>Turns the dancer around.</summary>
    public void Turn()
    {
        var t = c.animal?.SkeletonAnimation?.Transform;
        if (t == null) return;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X == -1 ? 1 : -1, s.Y, s.Z);
    }

    /// <summary>Collects this tanuki alone.</summary>
    public void SoloGet()
    {
        var a = c.animal;
        if (a == null || a.state == Animal.STATE.FEVER_FINISH) return;
        c.setState(Animal.STATE.FEVER_FINISH);
        c.isCalledOnceClick = true;
        if (c.coinEffect != null) Utilties.ObjectActiveChange(c.coinEffect.Owner, true);
        Utilties.ObjectActiveChange(c.singleCoin, true);
        if (c.singleCoinTextMesh != null) c.singleCoinTextMesh.Value = NumberTexts.Format(a.coinGet);
        c.SetCoinNum();
        Run(_solo.InUse ? SoloCoinAnimation() : _solo.Begin());
    }

    /// <summary>Starts one of the collection's sequences; nothing waits for them by handle.</summary>
    private void Run(IEnumerator routine) => c.Scene.Sequences.Run(c, routine);

    /// <summary>Collects this tanuki as half of a pair.</summary>
    public void MatchGet()
    {
        var a = c.animal;
        if (a == null) return;
        c.setState(Animal.STATE.FEVER_FINISH);
        if (c.isHolding) c.setHolding(false);
        c.isShortClick = false;
        Run(_match.InUse ? MatchCoinAnimation() : _match.Begin());
    }

    private ReusableTrackWait WaitFor(TrackEntry? entry) => _trackWait.Set(entry);

    private TrackEntry? Play(Animal a, Animal.MOTION motion) => c.Subscribe(a.ReturnTrackEntryMotion(motion, false));

    /// <summary>
    /// The collection, alone or as half of a pair, as a sequence the tanuki keeps and starts again for each
    /// collection: the pose and its effects, then the disappearing, then the tanuki leaves. It does what
    /// <see cref="SoloCoinAnimation"/> and <see cref="MatchCoinAnimation"/> do, without making a new
    /// sequence each time.
    /// </summary>
    private sealed class Collection : IEnumerator
    {
        private readonly AnimalFever _f;
        private readonly bool _pair;
        private Animal? _animal;
        private int _step = -1;

        public Collection(AnimalFever f, bool pair) { _f = f; _pair = pair; }

        /// <summary>Started and not yet ended (a second collection meanwhile uses a sequence of its own).</summary>
        public bool InUse => _step >= 0;

        public object? Current { get; private set; }

        public Collection Begin()
        {
            _step = 0;
            _animal = null;
            Current = null;
            return this;
        }

        public void Forget()
        {
            _step = -1;
            _animal = null;
            Current = null;
        }

        public bool MoveNext()
        {
            var c = _f.c;
            switch (_step)
            {
                case 0:
                    _animal = c.animal;
                    if (_animal == null) break;
                    c.IsFeverTimeClick = true;
                    TrackEntry? pose;
                    if (_pair)
                    {
                        pose = _f.Play(_animal, Animal.MOTION.POSING2);
                        AudioManager.PlaySE(CuePath.Pickup, 1f);
                    }
                    else
                    {
                        _f.SoloEffects();
                        pose = _f.Play(_animal, Animal.MOTION.POSING1);
                    }
                    Current = _f.WaitFor(pose);
                    _step = 1;
                    return true;
                case 1:
                    Current = _f.WaitFor(_f.Play(_animal!, Animal.MOTION.DISAPPEAR_FEVER));
                    _step = 2;
                    return true;
                case 2:
                    _step = -1;
                    Current = null;
                    _animal = null;
                    _f.Leave();
                    return false;
            }
            Forget();
            return false;
        }

        public void Reset() => Begin();
    }

    /// <summary>The solo collection's coin label rises, its effect plays and the coin sound rings.</summary>
    private void SoloEffects()
    {
        if (c.singleCoin != null)
        {
            var p = c.singleCoin.Transform.Position;
            c.singleCoin.Transform.TweenMove(new Vector3(p.X, p.Y + 0.2f, 0), 0.7f);
        }
        if (c.coinEffect is { IsValid: true } fx && fx.SkeletonData!.FindAnimation("fever_bonus_solo") != null)
            c.Subscribe(fx.AnimationState.SetAnimation(0, "fever_bonus_solo", false));
        AudioManager.PlaySE(CuePath.Coins, 1f);
    }

    public IEnumerator SoloCoinAnimation()
    {
        var a = c.animal;
        if (a == null) yield break;
        c.IsFeverTimeClick = true;
        if (c.singleCoin != null)
        {
            var p = c.singleCoin.Transform.Position;
            c.singleCoin.Transform.TweenMove(new Vector3(p.X, p.Y + 0.2f, 0), 0.7f);
        }
        if (c.coinEffect is { IsValid: true } fx && fx.SkeletonData!.FindAnimation("fever_bonus_solo") != null)
            c.Subscribe(fx.AnimationState.SetAnimation(0, "fever_bonus_solo", false));
        AudioManager.PlaySE(CuePath.Coins, 1f);
        yield return WaitFor(Play(a, Animal.MOTION.POSING1));
        yield return WaitFor(Play(a, Animal.MOTION.DISAPPEAR_FEVER));
        Leave();
    }

    public IEnumerator MatchCoinAnimation()
    {
        var a = c.animal;
        if (a == null) yield break;
        c.IsFeverTimeClick = true;
        var e = Play(a, Animal.MOTION.POSING2);
        AudioManager.PlaySE(CuePath.Pickup, 1f);
        yield return WaitFor(e);
        yield return WaitFor(Play(a, Animal.MOTION.DISAPPEAR_FEVER));
        Leave();
    }

    /// <summary>The pair's coin label rises while the pair effect plays.</summary>
    public IEnumerator PairCoinAnimation(SceneObject? label)
    {
        PairLabelRises(label);
        yield break;
    }

    /// <summary>The pair's coin label rises while the pair effect plays (at once: nothing in it waits).</summary>
    private void PairLabelRises(SceneObject? label)
    {
        label?.Transform.TweenLocalMoveY(2f, 0.7f);
        AudioManager.PlaySE(CuePath.Coins);
        if (c.coinEffect is { IsValid: true } fx && fx.SkeletonData!.FindAnimation("fever_bonus_pair") != null)
            c.Subscribe(fx.AnimationState.SetAnimation(0, "fever_bonus_pair", false));
        AudioManager.PlaySE(CuePath.Pair);
    }

    private void Leave()
    {
        c.spawner?.DownPopCount(1);
        c.Leave();
    }

    /// <summary>Another dancer's collider touched this one: the two form a pair.</summary>
    public void TouchedAnimal(Collider2D other)
    {
        var o = other.Owner.GetComponent<AnimalController>();
        var a = c.animal;
        var oa = o?.animal;
        if (o == null || o == c || a == null || oa == null) return;
        if (a.state == Animal.STATE.FEVER_FINISH || oa.state == Animal.STATE.FEVER_FINISH) return;
        c.isCalledOnceClick = true;
        o.isCalledOnceClick = true;
        Utilties.ObjectActiveChange(c.shadow, false);
        Utilties.ObjectActiveChange(o.shadow, false);
        FormPair(o);
        if (CommonData._storageAll is { isSettingVibration: 1 }) Vibration.PlayCount(1);
    }

    /// <summary>Forms a pair with <paramref name="other"/>: both are collected and this one shows their coins together.</summary>
    public void FormPair(AnimalController other)
    {
        var a = c.animal;
        var oa = other.animal;
        if (a == null || oa == null) return;
        var p = Transform.Position;
        var op = other.Transform.Position;
        Transform.Position = new Vector3(p.X, op.Y, p.Z);
        if (c.coinEffect != null) Utilties.ObjectActiveChange(c.coinEffect.Owner, true);
        Utilties.ObjectActiveChange(c.singleCoin, false);
        MatchGet();
        other.feverMatchGet();
        int sum = a.coinGet + oa.coinGet;
        // The camera keeps the order of x, so the world positions decide who stands left.
        float x = p.X, ox = op.X;
        if (x < ox)
        {
            SetFacing(a, -1);
            SetFacing(oa, 1);
            ShowPairLabel(c.pairCoin2, c.pairCoin2Text, sum, new Vector2(0.75f, 0.5f));
        }
        else if (x > ox)
        {
            SetFacing(a, 1);
            SetFacing(oa, -1);
            ShowPairLabel(c.pairCoin1, c.pairCoin1Text, sum, new Vector2(-0.8f, 0.5f));
        }
    }

    private void ShowPairLabel(SceneObject? label, WorldText? text, int sum, Vector2 effectShift)
    {
        Utilties.ObjectActiveChange(label, true);
        if (c.coinEffect != null)
        {
            var lp = c.coinEffect.Transform.LocalPosition;
            c.coinEffect.Transform.LocalPosition = new Vector3(lp.X + effectShift.X, lp.Y + effectShift.Y, 0);
        }
        if (label != null)
        {
            ShiftPairLabel(label, sum);
            PairLabelRises(label);
        }
        text?.SetNumber(sum);
    }

    private static void SetFacing(Animal a, float scale)
    {
        var t = a.SkeletonAnimation?.Transform;
        if (t == null) return;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(scale, s.Y, s.Z);
    }

    /// <summary>Shifts a pair label so that sums of every length stay centred over the pair.</summary>
    public void ShiftPairLabel(SceneObject label, int coin)
    {
        var shift = PairLabelShift(label == c.pairCoin1, coin);
        var lp = label.Transform.LocalPosition;
        label.Transform.LocalPosition = shift is { } dx ? new Vector3(lp.X + dx, lp.Y, 0) : Vector3.Zero;
    }

    /// <summary>The x shift of a pair label for a sum (null: the label goes to its origin).</summary>
    public static float? PairLabelShift(bool rightLabel, int coin)
    {
        int d = 0;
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

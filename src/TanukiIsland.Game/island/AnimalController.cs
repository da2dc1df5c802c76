using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// The behaviour of one tanuki, as the rest of the game sees it: the scene references, the run-time
/// state that the spawner, the screens and the tools read, and the entry points (frames, contacts,
/// pointer events, animation completions). The work is done by one object per responsibility, each
/// named Animal + what it does: <see cref="AnimalWalk"/> (appearing, wandering, going to the fire),
/// <see cref="AnimalVisit"/> (the visit at the bonfire), <see cref="AnimalTouch"/> (tap, drag and
/// swipe) and <see cref="AnimalFever"/> (fever time). The controller chooses by the spawner's mode
/// which of them handles a frame or an event, and holds the freeze while the title is shown.
/// </summary>
public sealed class AnimalController : Component, IPointerClickHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler
{
    public const float ISLAND_MOVE_AREA_L = -4.5f;
    public const float ISLAND_MOVE_AREA_R = 4.0f;
    public const float ISLAND_MOVE_AREA_U = 6.0f;
    public const float ISLAND_MOVE_AREA_D = -5.0f;

    /// <summary>Speeds of the two ways to the bonfire, world units per second.</summary>
    public const float GO_BONFIRE_SPEED = 3f;
    public const float GO_BONFIRE_DRAG_SPEED = 20f;

    /// <summary>Seconds between a dancer's turns.</summary>
    public const float DanceTurnSeconds = 3f;

    /// <summary>Half the width, in world units, that a roasting tanuki keeps from the fire's centre so the flame never covers it.</summary>
    public const float RoastClearance = 1.1f;

    // ---- scene references (set on the character template) ----
    public float followStrength = 1f;
    public SceneObject? shadow;
    public SkeletonAnimation? coinEffect;
    public SceneObject? singleCoin, pairCoin1, pairCoin2;
    public WorldText? singleCoinTextMesh, pairCoin1Text, pairCoin2Text;
    public SceneObject? singleCoinCanvas, canvas1, canvas2;
    public SkeletonAnimation? clickAnimation;

    // ---- run-time ----
    public float addX, addY;
    public int moveSec;
    public Body2D? rb;
    public Vector3 orginPos;
    public AnimalSpawner? spawner;
    private AnimalStatus? animalStatus;
    public float timer;
    public float ScaleChangeTimer;
    public bool isHolding, isShortClick, isPondArea, isCalledOnceClick, isCalledOnce, isCalledOnce2;
    public TrackEntry? gTrackEntry;
    public SequenceHandle? fireAreaCoroutine;
    public bool IsFeverTimeClick { get; set; }
    public Animal.STATE oldState = Animal.STATE.NONE;
    /// <summary>The tanuki's trigger touches the normal bonfire now.</summary>
    public bool isBonFireContact;
    /// <summary>This tanuki's place in the bunch under the finger while it is held (−1: not held).</summary>
    public int heldSlot = -1;
    /// <summary>The seat around the fire this tanuki roasts on (−1: none).</summary>
    public int fireSeat = -1;

    private Action<TrackEntry>? _onComplete;

    internal readonly AnimalWalk Walk;
    internal readonly AnimalVisit Visit;
    internal readonly AnimalTouch Touch;
    internal readonly AnimalFever Fever;

    public AnimalController()
    {
        Walk = new AnimalWalk(this);
        Visit = new AnimalVisit(this);
        Touch = new AnimalTouch(this);
        Fever = new AnimalFever(this);
    }

    public AnimalStatus? AnimalStatus => animalStatus ??= GetComponent<AnimalStatus>();
    public Animal? animal => AnimalStatus?.animal;
    /// <summary>The handler every animation of the visit and fever sequences completes into.</summary>
    public Action<TrackEntry> CompleteHandler => _onComplete ??= OnCompleteAnimation;

    internal AnimalSpawner.SpawnMode Mode => spawner?.CurrentMode ?? AnimalSpawner.SpawnMode.NONE;

    protected override void Awake()
    {
        rb = GetComponent<Body2D>();
        animalStatus = GetComponent<AnimalStatus>();
        Touch.Attach(GetComponent<Collider2D>());
    }

    protected override void Start()
    {
        // The spawner that made the tanuki set itself; one made otherwise looks for the scene's.
        spawner ??= Scene.FindWithTag("Spawner")?.GetComponent<AnimalSpawner>() ?? Scene.FindComponent<AnimalSpawner>();
        orginPos = Transform.Position;
        var a = animal;
        if (a != null)
        {
            switch (Mode)
            {
                case AnimalSpawner.SpawnMode.FEVER:
                    Fever.Appear(a);
                    break;
                case AnimalSpawner.SpawnMode.NORMAL:
                    Walk.Appear(a);
                    break;
            }
        }
        timer = 0;
    }

    /// <summary>Set when the object comes out again as a new tanuki: its first frame starts it as a new one is started.</summary>
    private bool _startAgain;

    /// <summary>The frame in which the tanuki left the island (a reused one comes out in a later frame only).</summary>
    internal int LeftAtFrame { get; private set; } = -1;

    /// <summary>How many times this object has come out as a new tanuki after the first.</summary>
    internal int Reuses { get; private set; }

    /// <summary>The tanuki left: it rests, inactive, with everything as a fresh one has it.</summary>
    internal void Retire()
    {
        Owner.SetActive(false);
        LeftAtFrame = Time.FrameCount;
        ResetForReuse();
        IslandTemplates.ResetTanuki(this);
    }

    /// <summary>The spawner sends this rested tanuki out again: it starts on its next frame, as a new one would.</summary>
    internal void ComeOutAgain()
    {
        Reuses++;
        _startAgain = true;
        Owner.SetActive(true);
    }

    /// <summary>
    /// Brings a tanuki that left the island back to the state a freshly made one has, so the spawner
    /// can send it out again: every run-time field and the behaviours' own state.
    /// </summary>
    private void ResetForReuse()
    {
        addX = addY = 0;
        moveSec = 0;
        orginPos = Vector3.Zero;
        spawner = null;
        timer = 0;
        ScaleChangeTimer = 0;
        isHolding = isShortClick = isPondArea = isCalledOnceClick = isCalledOnce = isCalledOnce2 = false;
        gTrackEntry = null;
        fireAreaCoroutine = null;
        IsFeverTimeClick = false;
        oldState = Animal.STATE.NONE;
        isBonFireContact = false;
        heldSlot = -1;
        fireSeat = -1;
        if (rb != null) rb.Velocity = Vector2.Zero;
        Walk.Reset();
        Visit.Reset();
        Touch.Reset();
        Fever.Reset();
    }

    /// <summary>Registers the completion handler on an animation the tanuki starts.</summary>
    public TrackEntry? Subscribe(TrackEntry? entry)
    {
        if (entry != null) entry.Complete += CompleteHandler;
        return entry;
    }

    public void setState(Animal.STATE s)
    {
        var a = animal;
        if (a != null) a.state = s;
        timer = 0;
    }

    protected override void Update()
    {
        if (_startAgain)
        {
            _startAgain = false;
            Start();
        }
        if (Time.TimeScale == 0) return;
        var a = animal;
        if (a == null) return;
        var gm = GameManager.instance;
        if (gm != null && gm.CurrentState == GameManager.GameState.TITLE)
        {
            FreezeForTitle(a);
            return;
        }
        switch (Mode)
        {
            case AnimalSpawner.SpawnMode.FEVER:
                Fever.Update(a);
                break;
            case AnimalSpawner.SpawnMode.NORMAL:
                if (oldState == Animal.STATE.FIRE_AREA)
                {
                    // Back from the title at the fire: the visit starts again (the timer is left as it was).
                    a.state = Animal.STATE.GO_FIRE_AREA;
                    oldState = Animal.STATE.NONE;
                }
                Walk.Update(a);
                break;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, Utilties.CalcOrderZPos(p.Y));
    }

    private void FreezeForTitle(Animal a)
    {
        // The first frozen frame keeps the live state. A tanuki that reached the fire after an
        // earlier freeze records that too, so its stopped visit restarts when play resumes.
        if (oldState == Animal.STATE.NONE || a.state == Animal.STATE.FIRE_AREA) oldState = a.state;
        var sa = a.SkeletonAnimation;
        if (!isPondArea && oldState == Animal.STATE.FIRE_AREA && a.state == Animal.STATE.FIRE_AREA) Visit.Stop(sa);
        if (!isPondArea)
        {
            if (sa is { IsValid: true } && a.state != Animal.STATE.STOP) sa.Skeleton.SetToSetupPose();
            a.changeMotion(Animal.MOTION.WAIT2, false);
        }
        else a.changeMotion(Animal.MOTION.APPEAR_POND, false);
        setState(Animal.STATE.STOP);
        if (rb != null) rb.Velocity = Vector2.Zero;
    }

    // ---- contacts ----------------------------------------------------------------------------

    public void OnTriggerEnter2DFromChild(Collider2D other)
    {
        if (other.Owner == Owner) return;
        var a = animal;
        if (a == null) return;
        switch (other.Owner.Tag)
        {
            case "BonFire":
                isBonFireContact = true;
                if (Mode == AnimalSpawner.SpawnMode.NORMAL) Walk.TouchedBonFire(a);
                break;
            case "Animal":
                if (Mode == AnimalSpawner.SpawnMode.FEVER) Fever.TouchedAnimal(other);
                else if (Mode == AnimalSpawner.SpawnMode.NORMAL) Touch.PickUp(other);
                break;
            case "Pond":
                Walk.EnteredPond(a);
                break;
        }
    }

    public void OnTriggerExit2DFromChild(Collider2D other)
    {
        if (other.Owner == Owner) return;
        switch (other.Owner.Tag)
        {
            case "BonFire":
                isBonFireContact = false;
                break;
            case "Pond":
                Walk.LeftPond();
                break;
        }
    }

    public void OnCompleteAnimation(TrackEntry entry)
    {
        var name = entry.Animation.Name;
        if (name == "appear_pond_01")
        {
            if (Mode == AnimalSpawner.SpawnMode.NORMAL) animal?.changeMotion(Animal.MOTION.POND_SWIM, true);
        }
        else if (name == "fever_bonus_solo") Utilties.ObjectActiveChange(singleCoin, false);
        else if (name == "fever_bonus_pair")
        {
            Utilties.ObjectActiveChange(pairCoin1, false);
            Utilties.ObjectActiveChange(pairCoin2, false);
        }
        Fever.AnimationComplete(entry);
    }

    // ---- pointer events ----------------------------------------------------------------------

    public void OnPointerClick(PointerEventData e) => onPointerClick();

    /// <summary>The tap: in fever time it collects the tanuki, in normal play it sends it to the bonfire.</summary>
    public void onPointerClick()
    {
        var a = animal;
        if (a == null) return;
        switch (Mode)
        {
            case AnimalSpawner.SpawnMode.FEVER:
                if (isCalledOnceClick) return;
                isCalledOnceClick = true;
                Fever.SoloGet();
                return;
            case AnimalSpawner.SpawnMode.NORMAL:
                Touch.Tap(a);
                return;
        }
    }

    public void OnDrag(PointerEventData e) => Touch.Drag();

    public void OnEndDrag(PointerEventData e) { }

    public void OnPointerEnter(PointerEventData e) => Touch.SwipeOver();

    // ---- what the game's parts, the runner and the tests call ----------------------------------

    /// <summary>One wander step: turns back at the island's edge or far from home, faces the way and sets the velocity.</summary>
    public Vector3 changePos(float addX, float addY) => Walk.ChangePos(addX, addY);

    /// <summary>Held tanukis follow the finger; when it lifts, they run to the bonfire.</summary>
    public void MovingInDrag() => Touch.MovingInDrag();

    /// <summary>The pointer's position in the world, at the tanuki's own depth.</summary>
    public Vector3 GetMousePosition() => Touch.PointerInWorld();

    /// <summary>Sets the held flag and keeps the spawner's count of held tanukis in step.</summary>
    public void setHolding(bool fg) => Touch.SetHolding(fg);

    /// <summary>Where a tanuki that reached the fire at <paramref name="at"/> roasts its food.</summary>
    public static Vector2 RoastSpot(Vector3 at, Vector3? fire) => AnimalVisit.RoastSpot(at, fire);

    /// <summary>The visit sequence; it ends with the tanuki paid and gone.</summary>
    public IEnumerator GetCoinAnimation() => Visit.CoinAnimation();

    /// <summary>Shifts the single coin label so that numbers of every length stay centred over the tanuki.</summary>
    public void SetCoinNum() => Visit.ShiftCoinLabel();

    /// <summary>The fever frame: dancers turn now and then, a held tanuki follows the finger and is collected when let go.</summary>
    public void UpdateFever()
    {
        var a = animal;
        if (a != null) Fever.Update(a);
    }

    /// <summary>Turns the dancer around.</summary>
    public void RandomSkeletonScaleChange() => Fever.Turn();

    /// <summary>Collects this tanuki alone.</summary>
    public void feverSoloGet() => Fever.SoloGet();

    /// <summary>Collects this tanuki as half of a pair.</summary>
    public void feverMatchGet() => Fever.MatchGet();

    public IEnumerator GetFeverCoinAnim() => Fever.SoloCoinAnimation();

    public IEnumerator GetFeverMatchCoinAnim() => Fever.MatchCoinAnimation();

    /// <summary>The pair's coin label rises while the pair effect plays.</summary>
    public IEnumerator GetFeverPairCoinAnim(SceneObject? label) => Fever.PairCoinAnimation(label);

    /// <summary>Forms a pair with <paramref name="other"/>: both are collected and this one shows their coins together.</summary>
    public void PairCoinObjectSet(AnimalController other) => Fever.FormPair(other);

    /// <summary>Shifts a pair label so that sums of every length stay centred over the pair.</summary>
    public void SetCoinPairNum(SceneObject label, int coin) => Fever.ShiftPairLabel(label, coin);

    /// <summary>The x shift of a pair label for a sum (null: the label goes to its origin).</summary>
    public static float? PairLabelShift(bool rightLabel, int coin) => AnimalFever.PairLabelShift(rightLabel, coin);

    /// <summary>The tanuki leaves the island: off the spawner's list, and resting until the spawner sends it out again.</summary>
    internal void Leave()
    {
        if (spawner != null) spawner.Retire(this);
        else Scene.Destroy(Owner);
    }

    internal void HideCoinLabels()
    {
        Utilties.ObjectActiveChange(singleCoin, false);
        if (coinEffect != null) Utilties.ObjectActiveChange(coinEffect.Owner, false);
    }
}

/// <summary>Relays the trigger contacts of the tanuki's child collider to its controller.</summary>
public sealed class AnimalColliderController : Component
{
    public SceneObject? spiTanuki;
    public AnimalController? animalController;

    protected override void Start()
    {
        spiTanuki ??= Transform.Parent?.Owner;
        animalController = spiTanuki?.GetComponent<AnimalController>();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (animalController == null) Start();
        animalController?.OnTriggerEnter2DFromChild(other);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (animalController == null) Start();
        animalController?.OnTriggerExit2DFromChild(other);
    }
}

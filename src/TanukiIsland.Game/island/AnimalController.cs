using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// The behaviour of one tanuki: the normal-mode state machine (appearing from a tree or the pond,
/// wandering near its appear point, walking back when it strays, going to the bonfire), its
/// contacts (relayed by <see cref="AnimalColliderController"/>), the freeze while the title is
/// shown and the depth that keeps lower tanukis in front. Touch and drag are in
/// AnimalController.Touch.cs, the visit at the bonfire in AnimalController.Visit.cs; the fever
/// behaviour plugs into the partial hooks below.
/// </summary>
public sealed partial class AnimalController : Component, IPointerClickHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler
{
    public const float ISLAND_MOVE_AREA_L = -4.5f;
    public const float ISLAND_MOVE_AREA_R = 4.0f;
    public const float ISLAND_MOVE_AREA_U = 6.0f;
    public const float ISLAND_MOVE_AREA_D = -5.0f;

    /// <summary>Speeds of the two ways to the bonfire, world units per second.</summary>
    public const float GO_BONFIRE_SPEED = 3f;
    public const float GO_BONFIRE_DRAG_SPEED = 20f;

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
    /// <summary>The main collider, which fingers press and other tanukis' triggers touch.</summary>
    private Collider2D? touchCollider;

    private Action<TrackEntry>? _onComplete;

    public AnimalStatus? AnimalStatus => animalStatus ??= GetComponent<AnimalStatus>();
    public Animal? animal => AnimalStatus?.animal;
    /// <summary>The handler every animation of the visit and fever sequences completes into.</summary>
    public Action<TrackEntry> CompleteHandler => _onComplete ??= OnCompleteAnimation;

    // ---- hooks the fever behaviour fills ----
    /// <summary>Fever mode, when the component starts: the fever appear animation.</summary>
    partial void FeverStart();
    /// <summary>Fever mode, every frame.</summary>
    partial void FeverUpdate();
    /// <summary>Fever mode, the first tap: the tanuki is collected alone.</summary>
    partial void FeverTap();
    /// <summary>Fever mode, another tanuki's collider touched: pair formation.</summary>
    partial void FeverAnimalContact(Collider2D other);
    /// <summary>Fever-mode animations that completed (dances, appear, collection).</summary>
    partial void FeverAnimationComplete(TrackEntry entry);

    private AnimalSpawner.SpawnMode Mode => spawner?.CurrentMode ?? AnimalSpawner.SpawnMode.NONE;

    protected override void Awake()
    {
        rb = GetComponent<Body2D>();
        animalStatus = GetComponent<AnimalStatus>();
        touchCollider = GetComponent<Collider2D>();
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
                    FeverStart();
                    break;
                case AnimalSpawner.SpawnMode.NORMAL:
                    if (a.state == Animal.STATE.APPEAR_POND)
                    {
                        isPondArea = true;
                        Subscribe(a.ReturnTrackEntryMotion(Animal.MOTION.APPEAR_POND, false));
                        a.initState = Animal.STATE.APPEAR_POND;
                    }
                    else if (a.state == Animal.STATE.APPEAR_TREE)
                    {
                        a.changeMotion(Animal.MOTION.WALK, true);
                        a.initState = Animal.STATE.APPEAR_TREE;
                    }
                    break;
            }
        }
        timer = 0;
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
                FeverUpdate();
                break;
            case AnimalSpawner.SpawnMode.NORMAL:
                if (oldState == Animal.STATE.FIRE_AREA)
                {
                    // Back from the title at the fire: the visit starts again (the timer is left as it was).
                    a.state = Animal.STATE.GO_FIRE_AREA;
                    oldState = Animal.STATE.NONE;
                }
                NormalUpdate(a);
                KeepInWater(a);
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
        if (!isPondArea && oldState == Animal.STATE.FIRE_AREA && a.state == Animal.STATE.FIRE_AREA)
        {
            StopSequence(fireAreaCoroutine);
            fireAreaCoroutine = null;
            if (sa is { IsValid: true })
                foreach (var slot in Animal.VisitSlots) sa.Skeleton.SetAttachment(slot, null);
            HideCoinLabels();
        }
        if (!isPondArea)
        {
            if (sa is { IsValid: true } && a.state != Animal.STATE.STOP) sa.Skeleton.SetToSetupPose();
            a.changeMotion(Animal.MOTION.WAIT2, false);
        }
        else a.changeMotion(Animal.MOTION.APPEAR_POND, false);
        setState(Animal.STATE.STOP);
        if (rb != null) rb.Velocity = Vector2.Zero;
    }

    private void NormalUpdate(Animal a)
    {
        float dt = Time.DeltaTime;
        switch (a.state)
        {
            case Animal.STATE.APPEAR_TREE:
            {
                var p = Transform.Position;
                if (Dist2FromOrigin(p) > 0.64f)
                {
                    setState(Animal.STATE.WAIT);
                    moveSec = 1;
                    a.changeMotion(Animal.MOTION.WAIT1, true);
                }
                else
                {
                    float dir = a.FacingLeft ? -1f : 1f;
                    Transform.Position = new Vector3(p.X + dir * dt, p.Y, p.Z);
                }
                break;
            }
            case Animal.STATE.APPEAR_POND:
                timer += dt;
                if (timer > 5f)
                {
                    setState(Animal.STATE.APPEAR_POND_SWIM);
                    addX = 0;
                    addY = -0.01f;
                }
                break;
            case Animal.STATE.APPEAR_POND_SWIM:
                changePos(addX, addY);
                TimerRule(5f, dt);
                break;
            case Animal.STATE.WAIT:
                TimerRule(1f, dt);
                break;
            case Animal.STATE.WALK_INI:
                ChooseNextStep(a);
                setState(Animal.STATE.WALK);
                break;
            case Animal.STATE.WALK:
                changePos(addX, addY);
                timer += dt;
                if (timer > moveSec) setState(Animal.STATE.WALK_INI);
                isCalledOnce = false;
                break;
            case Animal.STATE.HOLDING:
                MovingInDrag();
                break;
            case Animal.STATE.GO_BONFIRE:
                GoBonFire(a, GO_BONFIRE_SPEED, dt);
                break;
            case Animal.STATE.GO_BONFIRE_DRAG:
                GoBonFire(a, GO_BONFIRE_DRAG_SPEED, dt);
                break;
            case Animal.STATE.WALK_HOME:
                StepTowardsOrigin(dt / 5f);
                TimerRule(1f, dt);
                break;
            case Animal.STATE.WALK_BEST:
                StepTowardsOrigin(dt / 3f);
                TimerRule(2f, dt);
                break;
            case Animal.STATE.GO_FIRE_AREA:
                StartVisit(a);
                break;
            case Animal.STATE.FIRE_AREA:
                if (rb != null) rb.Velocity = Vector2.Zero;
                StepToRoastSpot(dt);
                break;
        }
    }

    /// <summary>
    /// How far inside the painted water a swimmer's centre stays, so that its ring is drawn on the water:
    /// more at the far (upper) edge, where the ring would otherwise lie on the rim's stones.
    /// </summary>
    private const float SwimMarginX = 0.3f, SwimMarginTop = 0.26f, SwimMarginBottom = 0.14f;

    /// <summary>
    /// A tanuki that came out of the pond swims only where water is painted: its wandering is held
    /// inside the pond's water, so it never swims over the grass. Sent to the fire or lifted, it leaves freely.
    /// </summary>
    private void KeepInWater(Animal a)
    {
        if (a.initState != Animal.STATE.APPEAR_POND || !isPondArea) return;
        if (a.state is not (Animal.STATE.APPEAR_POND or Animal.STATE.APPEAR_POND_SWIM or Animal.STATE.WAIT
            or Animal.STATE.WALK_INI or Animal.STATE.WALK or Animal.STATE.WALK_HOME or Animal.STATE.WALK_BEST)) return;
        var pond = spawner?.Pond;
        var sprite = pond?.GetComponent<SpriteRenderer>()?.Sprite;
        if (pond == null || sprite == null) return;
        var (offY, wrx, wry) = Content.Art.IslandArt.PondWater(sprite.Width, sprite.Height);
        float rx = MathF.Max(0.05f, wrx - SwimMarginX), ry = MathF.Max(0.05f, wry - (SwimMarginTop + SwimMarginBottom) / 2);
        var c = pond.Transform.Position;
        float cy = c.Y + offY - (SwimMarginTop - SwimMarginBottom) / 2;
        var p = Transform.Position;
        float dx = p.X - c.X, dy = p.Y - cy;
        float k = dx * dx / (rx * rx) + dy * dy / (ry * ry);
        if (k <= 1f) return;
        float s = 1f / MathF.Sqrt(k);
        Transform.Position = new Vector3(c.X + dx * s, cy + dy * s, p.Z);
    }

    private void TimerRule(float seconds, float dt)
    {
        timer += dt;
        if (timer > seconds) setState(Animal.STATE.WALK_INI);
    }

    /// <summary>Squared distance from the appear point over x, y and depth (depth follows y, so y counts twice).</summary>
    private float Dist2FromOrigin(Vector3 p)
    {
        float dx = p.X - orginPos.X, dy = p.Y - orginPos.Y;
        return dx * dx + 2f * dy * dy;
    }

    private void ChooseNextStep(Animal a)
    {
        int n = Utilties.RandNumber(1, 5);
        if (n <= 3)
        {
            addX = 0;
            addY = 0;
            moveSec = Utilties.RandNumber(3, 5);
            if (!isPondArea)
            {
                if (!isCalledOnce)
                {
                    isCalledOnce = true;
                    var p = Transform.Position;
                    Transform.Position = new Vector3(p.X, p.Y + 0.05f, p.Z);
                }
                a.changeMotion(Animal.MOTION.WAIT2, true);
            }
        }
        else
        {
            addX = Utilties.RandNumberF(-0.01f, 0.01f);
            addY = Utilties.RandNumberF(-0.01f, 0.01f);
            moveSec = Utilties.RandNumber(2, 4);
            if (!isPondArea) a.changeMotion(Animal.MOTION.WALK, true);
            if (addX != 0) a.SetFacingLeft(addX < 0);
        }
    }

    /// <summary>One wander step: turns back at the island's edge or far from home, faces the way and sets the velocity.</summary>
    public Vector3 changePos(float addX, float addY)
    {
        var gm = GameManager.instance;
        if (gm != null && gm.IsTitle) return Vector3.Zero;
        var a = animal;
        var p = Transform.Position;
        // Turning back in the water, a swimmer keeps swimming: walking legs never show on the pond.
        var back = isPondArea ? Animal.MOTION.POND_SWIM : Animal.MOTION.WALK;
        if (p.X < ISLAND_MOVE_AREA_L || p.X > ISLAND_MOVE_AREA_R || p.Y < ISLAND_MOVE_AREA_D || p.Y > ISLAND_MOVE_AREA_U)
        {
            setState(Animal.STATE.WALK_BEST);
            a?.changeMotion(back, true);
        }
        else if (Dist2FromOrigin(p) > 2.25f)
        {
            setState(Animal.STATE.WALK_HOME);
            a?.changeMotion(back, true);
        }
        if (addX != 0) a?.SetFacingLeft(addX < 0);
        if (rb != null) rb.Velocity = new Vector2(addX * 50f, addY * 50f);
        return p;
    }

    private void StepTowardsOrigin(float maxStep)
    {
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        var next = MoveTowards(here, new Vector2(orginPos.X, orginPos.Y), maxStep);
        addX = next.X - here.X;
        addY = next.Y - here.Y;
        changePos(addX, addY);
    }

    private void GoBonFire(Animal a, float speed, float dt)
    {
        var fire = spawner?.BonFire;
        if (fire == null) return;
        var p = Transform.Position;
        var f = fire.Transform.Position;
        a.SetFacingLeft(!(f.X > p.X));
        var next = MoveTowards(new Vector2(p.X, p.Y), new Vector2(f.X, f.Y), speed * dt);
        Transform.Position = new Vector3(next, 0);
        // The run is the transform's own; a wander velocity left on the body must not carry it past the fire.
        if (rb != null) rb.Velocity = Vector2.Zero;
        // A tanuki sent while it already touched the fire gets no new contact: it starts on arrival.
        if (isBonFireContact && (isHolding || isShortClick))
        {
            setState(Animal.STATE.GO_FIRE_AREA);
            a.changeMotion(Animal.MOTION.WALK, true);
        }
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0) return to;
        return from + d / len * maxStep;
    }

    /// <summary>Faces the normal bonfire.</summary>
    private void FaceBonFire(Animal a)
    {
        var fire = spawner?.BonFire;
        if (fire == null) return;
        a.SetFacingLeft(!(fire.Transform.Position.X > Transform.Position.X));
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
                if (Mode == AnimalSpawner.SpawnMode.NORMAL && (isHolding || isShortClick)
                    && a.state is not (Animal.STATE.GO_FIRE_AREA or Animal.STATE.FIRE_AREA))
                {
                    setState(Animal.STATE.GO_FIRE_AREA);
                    a.changeMotion(Animal.MOTION.WALK, true);
                }
                break;
            case "Animal":
                if (Mode == AnimalSpawner.SpawnMode.FEVER) FeverAnimalContact(other);
                else if (Mode == AnimalSpawner.SpawnMode.NORMAL) PickUp(other);
                break;
            case "Pond":
                isPondArea = true;
                if (!isHolding) Subscribe(a.ReturnTrackEntryMotion(Animal.MOTION.APPEAR_POND, false));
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
                isPondArea = false;
                if (!isHolding) animal?.changeMotion(Animal.MOTION.WALK, true);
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
        FeverAnimationComplete(entry);
    }

    private void HideCoinLabels()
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

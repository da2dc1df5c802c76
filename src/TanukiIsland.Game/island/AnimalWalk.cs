using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// How a tanuki moves in normal play: it appears from a tree or the pond, wanders near its appear
/// point, walks back when it strays or reaches the island's edge, swims only on the pond's water and,
/// once sent, goes to the bonfire, where <see cref="AnimalVisit"/> takes over.
/// </summary>
internal sealed class AnimalWalk
{
    private readonly AnimalController c;

    public AnimalWalk(AnimalController controller) { c = controller; }

    /// <summary>Nothing of its own to forget: the walk's state lives on the controller.</summary>
    public void Reset() { }

    private Transform Transform => c.Transform;

    /// <summary>The first frame in normal play: out of the pond, or walking away from the tree.</summary>
    public void Appear(Animal a)
    {
        if (a.state == Animal.STATE.APPEAR_POND)
        {
            c.isPondArea = true;
            c.Subscribe(a.ReturnTrackEntryMotion(Animal.MOTION.APPEAR_POND, false));
            a.initState = Animal.STATE.APPEAR_POND;
        }
        else if (a.state == Animal.STATE.APPEAR_TREE)
        {
            a.changeMotion(Animal.MOTION.WALK, true);
            a.initState = Animal.STATE.APPEAR_TREE;
        }
    }

    public void Update(Animal a)
    {
        float dt = Time.DeltaTime;
        switch (a.state)
        {
            case Animal.STATE.APPEAR_TREE:
            {
                var p = Transform.Position;
                if (Dist2FromOrigin(p) > 0.64f)
                {
                    c.setState(Animal.STATE.WAIT);
                    c.moveSec = 1;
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
                c.timer += dt;
                if (c.timer > 5f)
                {
                    c.setState(Animal.STATE.APPEAR_POND_SWIM);
                    c.addX = 0;
                    c.addY = -0.01f;
                }
                break;
            case Animal.STATE.APPEAR_POND_SWIM:
                ChangePos(c.addX, c.addY);
                TimerRule(5f, dt);
                break;
            case Animal.STATE.WAIT:
                TimerRule(1f, dt);
                break;
            case Animal.STATE.WALK_INI:
                ChooseNextStep(a);
                c.setState(Animal.STATE.WALK);
                break;
            case Animal.STATE.WALK:
                ChangePos(c.addX, c.addY);
                c.timer += dt;
                if (c.timer > c.moveSec) c.setState(Animal.STATE.WALK_INI);
                c.isCalledOnce = false;
                break;
            case Animal.STATE.HOLDING:
                c.Touch.MovingInDrag();
                break;
            case Animal.STATE.GO_BONFIRE:
                GoBonFire(a, AnimalController.GO_BONFIRE_SPEED, dt);
                break;
            case Animal.STATE.GO_BONFIRE_DRAG:
                GoBonFire(a, AnimalController.GO_BONFIRE_DRAG_SPEED, dt);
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
                c.Visit.Begin(a);
                break;
            case Animal.STATE.FIRE_AREA:
                if (c.rb != null) c.rb.Velocity = Vector2.Zero;
                c.Visit.StepToRoastSpot(dt);
                break;
        }
        KeepInWater(a);
    }

    // ---- contacts ----

    /// <summary>A tanuki sent to the fire (tapped or let go) that touches it starts its visit.</summary>
    public void TouchedBonFire(Animal a)
    {
        if ((c.isHolding || c.isShortClick) && a.state is not (Animal.STATE.GO_FIRE_AREA or Animal.STATE.FIRE_AREA))
        {
            c.setState(Animal.STATE.GO_FIRE_AREA);
            a.changeMotion(Animal.MOTION.WALK, true);
        }
    }

    public void EnteredPond(Animal a)
    {
        c.isPondArea = true;
        if (!c.isHolding) c.Subscribe(a.ReturnTrackEntryMotion(Animal.MOTION.APPEAR_POND, false));
    }

    public void LeftPond()
    {
        c.isPondArea = false;
        if (!c.isHolding) c.animal?.changeMotion(Animal.MOTION.WALK, true);
    }

    // ---- the pond ----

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
        if (a.initState != Animal.STATE.APPEAR_POND || !c.isPondArea) return;
        if (a.state is not (Animal.STATE.APPEAR_POND or Animal.STATE.APPEAR_POND_SWIM or Animal.STATE.WAIT
            or Animal.STATE.WALK_INI or Animal.STATE.WALK or Animal.STATE.WALK_HOME or Animal.STATE.WALK_BEST)) return;
        var pond = c.spawner?.Pond;
        var sprite = pond?.GetComponent<SpriteRenderer>()?.Sprite;
        if (pond == null || sprite == null) return;
        var (offY, wrx, wry) = Content.Art.IslandArt.PondWater(sprite.Width, sprite.Height);
        float rx = MathF.Max(0.05f, wrx - SwimMarginX), ry = MathF.Max(0.05f, wry - (SwimMarginTop + SwimMarginBottom) / 2);
        var centre = pond.Transform.Position;
        float cy = centre.Y + offY - (SwimMarginTop - SwimMarginBottom) / 2;
        var p = Transform.Position;
        float dx = p.X - centre.X, dy = p.Y - cy;
        float k = dx * dx / (rx * rx) + dy * dy / (ry * ry);
        if (k <= 1f) return;
        float s = 1f / MathF.Sqrt(k);
        Transform.Position = new Vector3(centre.X + dx * s, cy + dy * s, p.Z);
    }

    // ---- wandering ----

    private void TimerRule(float seconds, float dt)
    {
        c.timer += dt;
        if (c.timer > seconds) c.setState(Animal.STATE.WALK_INI);
    }

    /// <summary>Squared distance from the appear point over x, y and depth (depth follows y, so y counts twice).</summary>
    private float Dist2FromOrigin(Vector3 p)
    {
        float dx = p.X - c.orginPos.X, dy = p.Y - c.orginPos.Y;
        return dx * dx + 2f * dy * dy;
    }

    private void ChooseNextStep(Animal a)
    {
        int n = Utilties.RandNumber(1, 5);
        if (n <= 3)
        {
            c.addX = 0;
            c.addY = 0;
            c.moveSec = Utilties.RandNumber(3, 5);
            if (!c.isPondArea)
            {
                if (!c.isCalledOnce)
                {
                    c.isCalledOnce = true;
                    var p = Transform.Position;
                    Transform.Position = new Vector3(p.X, p.Y + 0.05f, p.Z);
                }
                a.changeMotion(Animal.MOTION.WAIT2, true);
            }
        }
        else
        {
            c.addX = Utilties.RandNumberF(-0.01f, 0.01f);
            c.addY = Utilties.RandNumberF(-0.01f, 0.01f);
            c.moveSec = Utilties.RandNumber(2, 4);
            if (!c.isPondArea) a.changeMotion(Animal.MOTION.WALK, true);
            if (c.addX != 0) a.SetFacingLeft(c.addX < 0);
        }
    }

    /// <summary>One wander step: turns back at the island's edge or far from home, faces the way and sets the velocity.</summary>
    public Vector3 ChangePos(float addX, float addY)
    {
        var gm = GameManager.instance;
        if (gm != null && gm.IsTitle) return Vector3.Zero;
        var a = c.animal;
        var p = Transform.Position;
        // Turning back in the water, a swimmer keeps swimming: walking legs never show on the pond.
        var back = c.isPondArea ? Animal.MOTION.POND_SWIM : Animal.MOTION.WALK;
        if (p.X < AnimalController.ISLAND_MOVE_AREA_L || p.X > AnimalController.ISLAND_MOVE_AREA_R
            || p.Y < AnimalController.ISLAND_MOVE_AREA_D || p.Y > AnimalController.ISLAND_MOVE_AREA_U)
        {
            c.setState(Animal.STATE.WALK_BEST);
            a?.changeMotion(back, true);
        }
        else if (Dist2FromOrigin(p) > 2.25f)
        {
            c.setState(Animal.STATE.WALK_HOME);
            a?.changeMotion(back, true);
        }
        if (addX != 0) a?.SetFacingLeft(addX < 0);
        if (c.rb != null) c.rb.Velocity = new Vector2(addX * 50f, addY * 50f);
        return p;
    }

    private void StepTowardsOrigin(float maxStep)
    {
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        var next = MoveTowards(here, new Vector2(c.orginPos.X, c.orginPos.Y), maxStep);
        c.addX = next.X - here.X;
        c.addY = next.Y - here.Y;
        ChangePos(c.addX, c.addY);
    }

    // ---- to the fire ----

    private void GoBonFire(Animal a, float speed, float dt)
    {
        var fire = c.spawner?.BonFire;
        if (fire == null) return;
        var p = Transform.Position;
        var f = fire.Transform.Position;
        a.SetFacingLeft(!(f.X > p.X));
        var next = MoveTowards(new Vector2(p.X, p.Y), new Vector2(f.X, f.Y), speed * dt);
        Transform.Position = new Vector3(next, 0);
        // The run is the transform's own; a wander velocity left on the body must not carry it past the fire.
        if (c.rb != null) c.rb.Velocity = Vector2.Zero;
        // A tanuki sent while it already touched the fire gets no new contact: it starts on arrival.
        if (c.isBonFireContact && (c.isHolding || c.isShortClick))
        {
            c.setState(Animal.STATE.GO_FIRE_AREA);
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
    public void FaceBonFire(Animal a)
    {
        var fire = c.spawner?.BonFire;
        if (fire == null) return;
        a.SetFacingLeft(!(fire.Transform.Position.X > Transform.Position.X));
    }
}

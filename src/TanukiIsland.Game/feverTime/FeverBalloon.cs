using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.FeverTime;

/// <summary>
/// The balloon that brings fever time: it drifts down over the island and bobs there; a tap drops
/// the firewood bundle, which falls with its growing shadow and lands; a tap on the landed bundle
/// restarts the balloon timers and hands over to the game manager's fever flow. Only one balloon or
/// bundle exists at a time.
/// </summary>
public sealed class FeverBalloon : Component
{
    public enum Phase { NONE, DESCENDING, BOBBING, FALLING, LANDED }

    public Prefab? balloonPrefab, shadowPrefab, fireWoodBundlePrefab;
    public SceneObject? balloon, shadow, fireWoodBundle;
    public GamePanelHeader? gamePanelHeader;
    public Transform? balloonParent;
    public bool isBalloonClick;
    public bool isMoveEnd;
    public bool isRandom;
    public float randomTimer;
    public float shadowPosY;
    public float shadowHeight = 3.1f;

    private bool _descending, _landed;
    private static readonly Color LandedShadow = new(106 / 255f, 106 / 255f, 106 / 255f, 106 / 255f);

    private static bool Alive(SceneObject? o) => o != null && !o.IsDestroyed;

    /// <summary>What is in the air or on the ground now.</summary>
    public Phase CurrentPhase
    {
        get
        {
            if (Alive(fireWoodBundle)) return _landed ? Phase.LANDED : Phase.FALLING;
            if (Alive(balloon)) return _descending ? Phase.DESCENDING : Phase.BOBBING;
            return Phase.NONE;
        }
    }

    /// <summary>Brings a balloon, unless a balloon, its shadow or its bundle is already there or a fever is under way.</summary>
    public void Init()
    {
        if (Alive(balloon) || Alive(shadow) || Alive(fireWoodBundle)) return;
        if (GameManager.instance is { IsFeverBusy: true }) return;
        if (balloonPrefab == null || shadowPrefab == null) return;
        isBalloonClick = false;
        _landed = false;
        balloonParent = Transform;
        balloon = Scene.Instantiate(balloonPrefab, balloonParent);
        shadow = Scene.Instantiate(shadowPrefab, balloonParent);
        float x = Utilties.RandNumberF(-1.5f, -1f);
        balloon.Transform.LocalPosition = new Vector3(x, 13f, -20f);
        shadow.Transform.LocalPosition = new Vector3(x, 13f - 4f, -20f);
        shadow.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        BalloonTrigger();
        StartSequence(MoveBalloon(balloon, shadow));
    }

    /// <summary>The balloon's tap handler.</summary>
    public void BalloonTrigger()
    {
        var trigger = balloon?.GetComponent<EventTrigger>();
        if (trigger == null) return;
        trigger.PointerClick = _ => OnBalloonTouch();
        if (!trigger.HandlerNames.Contains(nameof(OnBalloonTouch))) trigger.HandlerNames.Add(nameof(OnBalloonTouch));
    }

    /// <summary>The landed bundle's tap handler.</summary>
    public void FireWoodBundleTrigger()
    {
        var trigger = fireWoodBundle?.GetComponent<EventTrigger>();
        if (trigger == null) return;
        trigger.PointerClick = _ => FireWoodBundleClick();
        if (!trigger.HandlerNames.Contains(nameof(FireWoodBundleClick))) trigger.HandlerNames.Add(nameof(FireWoodBundleClick));
    }

    /// <summary>The descent: one unit a second until the balloon is below 4.</summary>
    public IEnumerator MoveBalloon(SceneObject b, SceneObject s)
    {
        _descending = true;
        while (true)
        {
            if (isBalloonClick || b.IsDestroyed) break;
            var p = b.Transform.LocalPosition;
            if (p.Y < 4f) { isMoveEnd = true; break; }
            float step = Time.DeltaTime;
            b.Transform.LocalPosition = new Vector3(p.X, p.Y - step, p.Z);
            if (!s.IsDestroyed)
            {
                var sp = s.Transform.LocalPosition;
                s.Transform.LocalPosition = new Vector3(sp.X, sp.Y - step, sp.Z);
            }
            yield return null;
        }
        _descending = false;
    }

    protected override void Update()
    {
        // Bobbing, once a descent has ended (and from then on for every balloon).
        if (!Alive(balloon) || !isMoveEnd) return;
        float dt = Time.DeltaTime;
        randomTimer += dt;
        float r = Utilties.RandNumberF(0.02f, 0.2f);
        if (randomTimer < 1f)
        {
            float step = (isRandom ? -r : r) * dt;
            var p = balloon!.Transform.LocalPosition;
            balloon.Transform.LocalPosition = new Vector3(p.X, p.Y + step, -20f);
            if (Alive(shadow)) shadow!.Transform.LocalPosition = new Vector3(p.X, p.Y + step - 4f + step, -20f);
        }
        else
        {
            isRandom = !isRandom;
            randomTimer = 0;
        }
    }

    /// <summary>A tap on the balloon: it drops its bundle.</summary>
    public void OnBalloonTouch()
    {
        if (Input.TouchCount > 1) return;
        if (!Alive(balloon) || fireWoodBundlePrefab == null) return;
        isBalloonClick = true;
        AudioManager.PlaySE(CuePath.BalloonPop, 1f);
        var bp = balloon!.Transform.LocalPosition;
        fireWoodBundle = Scene.Instantiate(fireWoodBundlePrefab, balloonParent ?? Transform);
        fireWoodBundle.Transform.LocalPosition = new Vector3(bp.X, bp.Y - 0.8f, bp.Z);
        if (Alive(shadow))
        {
            var sp = shadow!.Transform.LocalPosition;
            shadow.Transform.LocalPosition = new Vector3(sp.X, sp.Y, 0f);
        }
        Scene.Destroy(balloon);
        balloon = null;
        MoveFireWood();
    }

    public void MoveFireWood()
    {
        shadowHeight = 3.1f;
        shadowPosY = fireWoodBundle!.Transform.LocalPosition.Y - 3.1f;
        StartSequence(MoveFireWoodBundle());
    }

    /// <summary>The bundle's fall: speeding up, its shadow growing from 0.7 to 1.2 until it lands.</summary>
    public IEnumerator MoveFireWoodBundle()
    {
        float speed = 1f;
        var bundle = fireWoodBundle;
        while (Alive(bundle))
        {
            var p = bundle!.Transform.LocalPosition;
            if (Alive(shadow))
            {
                float k = (1f - (p.Y - shadowPosY) / shadowHeight) * 0.5f + 0.7f;
                shadow!.Transform.LocalScale = new Vector3(k, k, k);
            }
            if (p.Y <= shadowPosY)
            {
                AudioManager.StopSE(CuePath.BalloonPop);
                AudioManager.PlaySE(CuePath.BundleLands, 1f);
                float z = Utilties.CalcOrderZPos(p.Y);
                bundle.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
                _landed = true;
                FireWoodBundleTrigger();
                if (Alive(shadow))
                {
                    shadow!.Transform.LocalScale = Vector3.One;
                    // On the ground, just under the bundle and drawn behind it.
                    shadow.Transform.LocalPosition = new Vector3(p.X, p.Y - 0.085f, z + 0.01f);
                    var sr = shadow.GetComponent<SpriteRenderer>();
                    if (sr != null) sr.Color = LandedShadow;
                }
                yield break;
            }
            bundle.Transform.LocalPosition = new Vector3(p.X, p.Y - speed * Time.DeltaTime, p.Z);
            speed += 0.1f;
            yield return null;
        }
    }

    /// <summary>A tap on the landed bundle: the timers restart and the fever flow begins.</summary>
    public void FireWoodBundleClick()
    {
        if (!isBalloonClick) return;
        var s = CommonData._storageAll;
        var gm = GameManager.instance;
        // A bundle left over while a fever is under way starts nothing, and keeps the timers as they are.
        if (gm is { IsFeverBusy: true }) return;
        if (s != null)
        {
            if (s.baloonNaturalReuseTime <= 0) s.baloonNaturalReuseTime = gm?.balloonNaturalReuseTime ?? Const.BALOON_NATURAL_REUSE_TIME;
            if (s.isRewordBalloonGet == 1)
            {
                s.isRewordBalloonGet = 0;
                s.baloonButtonReuseTime = gm?.balloonRewardButtonReuseTime ?? Const.BALOON_BUTTON_REUSE_TIME;
                gamePanelHeader?.ColorChange();
            }
        }
        gm?.OnFeverFireWood();
        if (Alive(fireWoodBundle)) Scene.Destroy(fireWoodBundle);
        if (Alive(shadow)) Scene.Destroy(shadow);
        fireWoodBundle = null;
        shadow = null;
        _landed = false;
    }
}

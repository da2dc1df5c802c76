using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// The island's object templates: trees, fruit, flower beds, the three ponds and the tanuki
/// ("Prefab/Character/SpiTanuki": its skeleton, colliders, body, shadow, coin burst, coin labels
/// and tap feedback).
/// </summary>
public static class IslandTemplates
{
    public const string TreePath = "Prefab/Main/main_obj_tree_01";
    public const string FruitPath = "Prefab/Main/main_obj_tree_prt_01";
    public const string FlowerPath = "Prefab/Main/main_obj_flower_0";
    public const string PondPath = "Prefab/Main/main_obj_pond_0";

    /// <summary>Local layout of the tanuki's parts (world units above its feet).</summary>
    public static readonly Vector2 TouchCentre = new(0, 0.45f);
    public const float TouchRadius = 0.45f;
    public static readonly Vector2 TriggerCentre = new(0, 0.25f);
    public const float TriggerRadius = 0.3f;
    public static readonly Vector3 SingleCoinPosition = new(0, 1.2f, -0.06f);
    public static readonly Vector3 ShadowPosition = new(0, -0.04f, 0.02f);
    public static readonly Vector3 CoinEffectPosition = new(0, 0.9f, -0.05f);
    public static readonly Vector3 PairCoin1Position = new(-0.3f, 1.2f, -0.06f);
    public static readonly Vector3 PairCoin2Position = new(0.3f, 1.5f, -0.06f);
    public static readonly Vector3 ClickPosition = new(0, 0.55f, -0.07f);
    /// <summary>The animation the tanuki's skeleton is made with.</summary>
    public const string FirstAnimation = "wait_01";

    public static void Register()
    {
        Resources.RegisterPrefab(TreePath, () => Picture("main_obj_tree_01"));
        Resources.RegisterPrefab(FruitPath, () => Picture("main_obj_tree_prt_01"));
        for (int type = 1; type <= 2; type++)
        {
            string sprite = $"main_obj_flower_0{type}";
            Resources.RegisterPrefab(FlowerPath + type, () => Picture(sprite));
        }
        for (int type = 1; type <= 3; type++)
        {
            string sprite = $"main_obj_pond_0{type}";
            Resources.RegisterPrefab(PondPath + type, () => Pond(sprite));
        }
        Resources.RegisterPrefab(Animal.TemplatePath, Tanuki);
    }

    private static SceneObject Picture(string sprite)
    {
        var o = new SceneObject(sprite);
        o.AddComponent(new SpriteRenderer { Sprite = Resources.GetSprite(sprite) });
        return o;
    }

    /// <summary>A pond with its trigger (tag "Pond") over the water; taps pass through to the tanukis in it.</summary>
    private static SceneObject Pond(string sprite)
    {
        var o = Picture(sprite);
        o.Tag = "Pond";
        var s = Resources.GetSprite(sprite);
        var size = s != null ? new Vector2(s.Width, s.Height) / SpriteRenderer.PixelsPerUnit : new Vector2(2.6f, 1.6f);
        o.AddComponent(new BoxCollider2D { Size = size, IsTrigger = true, PointerTarget = false });
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 local, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        o.Transform.LocalPosition = local;
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>The character template.</summary>
    public static SceneObject Tanuki()
    {
        var root = new SceneObject("SpiTanuki") { Tag = "Animal" };
        // The main collider: what other tanukis touch and what a finger presses.
        root.AddComponent(new CircleCollider2D { Radius = TouchRadius, Offset = TouchCentre, IsTrigger = true });
        var rb = root.AddComponent(new Body2D());
        root.AddComponent(new AnimalStatus());

        var shadow = Child(root, "shadow", ShadowPosition, active: false);
        shadow.AddComponent(new SpriteRenderer { Sprite = Resources.GetSprite("main_obj_shadow"), Color = Color.White.WithAlpha(0.9f) });

        var body = Child(root, "skeleton", Vector3.Zero);
        var sa = body.AddComponent(new SkeletonAnimation());
        sa.Initialize(AnimalSkeletons.Tanuki, animation: FirstAnimation);

        // The child trigger whose contacts (bonfire, pond, other tanukis) the controller handles.
        var trigger = Child(root, "collider", Vector3.Zero);
        trigger.AddComponent(new CircleCollider2D { Radius = TriggerRadius, Offset = TriggerCentre, IsTrigger = true, PointerTarget = false });
        trigger.AddComponent(new AnimalColliderController { spiTanuki = root });

        var fx = Child(root, "coinEffect", CoinEffectPosition, active: false);
        var coinEffect = fx.AddComponent(new SkeletonAnimation());
        coinEffect.Initialize(AnimalSkeletons.CoinEffect);

        var single = Child(root, "singleCoin", SingleCoinPosition, active: false);
        var singleText = Child(single, "singleCoinTextMesh", Vector3.Zero).AddComponent(new WorldText());
        var pair1 = Child(root, "pairCoin1", PairCoin1Position, active: false);
        var pair1Text = Child(pair1, "pairCoin1Text", Vector3.Zero).AddComponent(new WorldText());
        var pair2 = Child(root, "pairCoin2", PairCoin2Position, active: false);
        var pair2Text = Child(pair2, "pairCoin2Text", Vector3.Zero).AddComponent(new WorldText());

        // The labels are made with the tanuki, not when its coins first show.
        singleText.Prepare();
        pair1Text.Prepare();
        pair2Text.Prepare();

        var click = Child(root, "clickAnimation", ClickPosition);
        var clickAnimation = click.AddComponent(new SkeletonAnimation());
        clickAnimation.Initialize(AnimalSkeletons.ClickEffect);

        root.AddComponent(new AnimalController
        {
            shadow = shadow,
            coinEffect = coinEffect,
            singleCoin = single,
            singleCoinTextMesh = singleText,
            singleCoinCanvas = single,
            pairCoin1 = pair1,
            pairCoin1Text = pair1Text,
            canvas1 = pair1,
            pairCoin2 = pair2,
            pairCoin2Text = pair2Text,
            canvas2 = pair2,
            clickAnimation = clickAnimation,
            rb = rb,
        });
        return root;
    }

    /// <summary>
    /// Puts the parts of a tanuki that left the island back as <see cref="Tanuki"/> makes them, so that the
    /// object can come out again as a new tanuki: places, scales, shown and hidden parts, labels, the three
    /// skeletons, and no tween left running on any of them. The root's place is the spawner's to set.
    /// </summary>
    public static void ResetTanuki(AnimalController c)
    {
        var root = c.Owner;
        root.Transform.LocalScale = Vector3.One;
        Part(c.shadow, ShadowPosition, active: false);
        Part(c.coinEffect?.Owner, CoinEffectPosition, active: false);
        Part(c.singleCoin, SingleCoinPosition, active: false);
        Part(c.pairCoin1, PairCoin1Position, active: false);
        Part(c.pairCoin2, PairCoin2Position, active: false);
        Part(c.clickAnimation?.Owner, ClickPosition, active: true);
        Label(c.singleCoinTextMesh);
        Label(c.pairCoin1Text);
        Label(c.pairCoin2Text);
        var sa = c.animal?.SkeletonAnimation ?? root.GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
        if (sa != null)
        {
            Part(sa.Owner, Vector3.Zero, active: true);
            sa.Restart(FirstAnimation);
        }
        c.coinEffect?.Restart();
        c.clickAnimation?.Restart();
    }

    private static void Part(SceneObject? o, Vector3 local, bool active)
    {
        if (o == null) return;
        Tweens.KillAll(o.Transform);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = Vector3.One;
        o.SetActive(active);
    }

    private static void Label(WorldText? t)
    {
        if (t == null) return;
        Tweens.KillAll(t.Transform);
        t.Transform.LocalPosition = Vector3.Zero;
        t.Value = "";
    }
}

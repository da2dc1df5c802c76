using System.Numerics;
using TanukiIsland.Engine;
using E = TanukiIsland.Engine.Animation.KeyEase;

namespace TanukiIsland.Game.Presentation;

/// <summary>
/// The opening, about 31 seconds on a beach at dusk: the waves, a glitter on the sea, the camper's
/// finger lights the fire, a fish is set to roast, a tanuki appears in a puff, points at the fish,
/// takes it, notices the camper, eats it with delight, sighs happily and vanishes in a puff of
/// smoke and leaves, leaving a coin as thanks; the long fire crackles as the title rises.
/// The stage skeleton carries the events; the tanuki is the game's own tanuki skeleton.
/// </summary>
public static class OpeningSequence
{
    public const string TemplatePath = "Prefab/Main/OPAnimation";
    public const string Clip = "op";

    /// <summary>When each cue of the opening comes (seconds from its start).</summary>
    public static readonly (float Time, string Name)[] Cues =
    {
        (0.2f, "op_bgm"), (1.0f, "op_wave"), (3.0f, "op_glitter"), (5.6f, "op_hand"), (5.85f, "op_fire_short"),
        (7.8f, "op_heating"), (9.8f, "op_appear"), (11.4f, "op_pointing"), (12.8f, "op_take"), (14.2f, "op_awareness"),
        (15.8f, "op_eat"), (20.2f, "op_excitement"), (22.6f, "op_sigh"), (24.6f, "op_disappear"), (26.4f, "op_fire_long"),
        (30.8f, "EndOpAnime"),
    };

    public const float Length = 31f;

    private static SkeletonData? _stage, _front;

    public static SkeletonData Stage => _stage ??= BuildStage();
    public static SkeletonData Front => _front ??= BuildFront();

    public static Prefab Register() => Resources.RegisterPrefab(TemplatePath, Make);

    private static SceneObject Make()
    {
        var root = new SceneObject("OPAnimation", ui: true);
        root.Rect.Stretch();
        var stage = root.AddComponent(new SkeletonGraphic { RaycastTarget = true });
        stage.Initialize(Stage, animation: Clip, loop: false);
        var op = root.AddComponent(new OPAnimation());
        var cast = root.AddComponent(new StoryCast { stage = stage });
        cast.actors.Add(new StoryCast.Actor { view = Actor(root, "tanuki", 1), bone = "tanuki" });
        const string fish = "sea bream_badk";
        cast.cues.Add(new("op_appear", 0, "appear_fever_01", Then: "wait_01"));
        cast.cues.Add(new("op_pointing", 0, "posing_02", Then: "wait_01"));
        cast.cues.Add(new("op_take", 0, "bake_01", Loop: true, Attach: new (string, string?)[] { ("food_back2", fish) }));
        cast.cues.Add(new("op_eat", 0, "eat_01", Loop: true, Attach: new (string, string?)[] { ("food_back2", null), ("food_back", fish) }));
        cast.cues.Add(new("op_excitement", 0, "eat_finish_01", Then: "dance_01", Attach: new (string, string?)[] { ("food_back", null) }));
        cast.cues.Add(new("op_sigh", 0, "wait_02", Loop: true));
        cast.cues.Add(new("op_disappear", 0, "disappear_01"));
        var front = UiFactory.Stretch("front", root).AddComponent(new SkeletonGraphic());
        front.Initialize(Front, animation: Clip, loop: false);
        op.skipButton = GameScene.LabelButton("skipButton", root, "cmn_btn_04", "スキップ ▶", new Vector2(1, 1), new Vector2(-190, -110), new Vector2(300, 100), op.OnSkip, nameof(OPAnimation.OnSkip), 38);
        if (op.skipButton.Owner.Find("skipButtonLabel")?.GetComponent<Text>() is { } label) { label.Color = GameScene.Outline; label.OutlineWidth = 0; }
        op.skipButton.Owner.SetActive(false);
        return root;
    }

    /// <summary>A tanuki of a kind in its own view, standing in its first motion.</summary>
    internal static SkeletonGraphic Actor(SceneObject parent, string name, int kind, float size = 420)
    {
        var o = UiFactory.Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var v = o.AddComponent(new SkeletonGraphic { PixelsPerUnit = size });
        v.Initialize(Content.Art.TanukiSkeleton.Shared, Content.Art.TanukiKinds.Get(kind).Skin, "wait_01", loop: true);
        return v;
    }

    // Where things stand: the fire pit at the foot of the screen, the tanuki on its right.
    private const float PitX = 0, PitY = -5.0f;
    private const float TanukiX = 2.9f, TanukiY = -5.0f;

    private static SkeletonData BuildStage()
    {
        var s = new Story("opening", Clip, Length);
        s.Bone("bg").Piece("bg", "bg", "op_bg", 10.8f, 19.2f);
        // glitter on the sea
        var glitter = new[] { (-2.4f, 0.4f), (1.2f, 0.9f), (3.4f, -0.2f), (-0.4f, -1.0f), (2.4f, -1.9f) };
        for (int i = 0; i < glitter.Length; i++)
        {
            string b = "glitter" + i;
            s.Bone(b, x: glitter[i].Item1, y: glitter[i].Item2).Piece(b, b, "op_sparkle", 0.7f, 0.7f);
            float t0 = 3.0f + i * 0.25f;
            s.Scale(b, E.OutBack, 0, 0, t0, 0, t0 + 0.35f, 1, t0 + 0.9f, 0.2f, t0 + 1.2f, 0)
             .Turn(b, E.Linear, t0, 0, t0 + 1.2f, 90);
        }
        // the waves washing onto the sand
        s.Bone("wave1").Piece("wave1", "wave1", "op_wave", 13f, 1.5f);
        s.Bone("wave2").Piece("wave2", "wave2", "op_wave", 13f, 1.5f);
        s.Bob("wave1", 0, Length, 3.2f, 0, -2.55f, -3.1f).Fade("wave2", E.Linear, 0, 0.6f);
        s.Bob("wave2", 0, Length, 4.1f, -0.6f, -2.35f, -2.8f);
        // the bushes framing the beach
        s.Bone("bushL", x: -4.1f, y: -3.0f).Piece("bushL", "bushL", "op_bush", 5.6f, 3.6f);
        s.Bone("bushR", x: 4.3f, y: -3.3f, scale: 0.9f).Piece("bushR", "bushR", "op_bush", 5.6f, 3.6f);
        // the fire: logs, glow and flame
        s.Bone("glow", x: PitX, y: PitY + 1.6f).Piece("glow", "glow", "main_obj_fire_glow", 6.0f, 6.0f);
        s.Scale("glow", E.OutQuad, 0, 0, 5.85f, 0, 6.3f, 0.6f, 7.9f, 1.6f, 8.6f, 1.5f);
        s.Pulse("glow", 8.6f, Length, 0.9f, 1.5f, 1.62f);
        s.Bone("logs", x: PitX, y: PitY).Piece("logs", "logs", "main_obj_bonfire", 4.56f, 3.8f, y: 0.84f);
        s.Bone("flame", x: PitX, y: PitY + 0.55f);
        s.Piece("flame", "flame", "main_obj_fire_01", 2.56f, 3.52f, y: 1.47f, shown: false);
        for (int i = 2; i <= 4; i++) s.Alt("flame", "flame" + i, "main_obj_fire_0" + i, 2.56f, 3.52f, y: 1.47f);
        s.Cycle("flame", 5.85f, Length, 0.12f, "flame", "flame2", "flame3", "flame4");
        s.Scale("flame", E.OutBack, 0, 0.4f, 5.85f, 0.4f, 6.2f, 0.55f, 7.8f, 0.6f, 8.6f, 1.25f, 9.2f, 1.15f);
        // the fish on its stick, planted in the sand and leaning over the fire
        s.Bone("skewer", rotation: 0);
        s.Piece("stick", "skewer", "tnk_skewer", 3.2f, 0.24f, x: 1.45f, shown: false);
        s.Piece("fish", "skewer", "tnk_food_seabream", 1.45f, 0.96f, x: 2.5f, shown: false);
        s.Show("stick", 7.0f).Show("fish", 7.0f).Hide("stick", 12.85f).Hide("fish", 12.85f);
        s.Move("skewer", E.OutCubic, 7.0f, -5.0f, -9.2f, 7.7f, -2.4f, -5.6f);
        s.Turn("skewer", E.OutCubic, 7.0f, 20, 7.7f, 42);
        s.Turn("skewer", E.InOutSine, 9.0f, 42, 10.0f, 40, 11.0f, 43, 12.0f, 41);
        // the tanuki stands here; its slot's colour says when it can be seen
        s.Bone("tanuki").Piece("tanuki", "tanuki", "op_black", 0.01f, 0.01f, shown: false);
        s.Move("tanuki", E.InOutSine, 0, TanukiX, TanukiY, 12.5f, TanukiX, TanukiY);
        s.Move("tanuki", E.OutQuad, 12.6f, 1.9f, -5.1f, 12.95f, 1.9f, -5.1f);
        s.Move("tanuki", E.InOutSine, 13.2f, TanukiX, TanukiY, Length, TanukiX, TanukiY);
        s.Fade("tanuki", E.Linear, 0, 0, 9.75f, 0, 9.8f, 1);
        foreach (var (t, name) in Cues) s.Event(t, name);
        return s.Build();
    }

    private static SkeletonData BuildFront()
    {
        var s = new Story("opening_front", Clip, Length);
        // grass at the foot of the screen
        s.Bone("grassL", x: -4.2f, y: -8.6f).Piece("grassL", "grassL", "ed_grass", 4.2f, 2.4f);
        s.Bone("grassR", x: 4.4f, y: -8.8f, scale: 1.1f).Piece("grassR", "grassR", "ed_grass", 4.2f, 2.4f);
        // the camper's hand: taps the logs, then brings the fish, then waves it is all right
        s.Bone("hand", rotation: -28).Piece("hand", "hand", "op_hand", 3.6f, 5.04f, x: 0.84f, y: -2.35f);
        s.Move("hand", E.OutCubic, 0, -5.0f, -13.5f, 4.3f, -5.0f, -13.5f, 5.3f, -0.75f, -4.25f);
        s.Move("hand", E.InOutSine, 5.45f, -0.65f, -4.45f, 5.6f, -0.7f, -4.7f, 5.75f, -0.75f, -4.35f);
        s.Move("hand", E.InCubic, 6.0f, -0.9f, -4.4f, 6.7f, -5.0f, -13.5f);
        s.Move("hand", E.OutCubic, 6.9f, -5.4f, -13.0f, 7.6f, -3.0f, -7.0f);
        s.Move("hand", E.InCubic, 7.9f, -3.0f, -7.0f, 8.6f, -5.6f, -13.5f);
        s.Move("hand", E.OutCubic, 13.7f, -5.6f, -13.5f, 14.4f, -3.1f, -5.6f);
        s.Turn("hand", E.InOutSine, 14.4f, 0, 14.7f, 14, 15.0f, -8, 15.3f, 14, 15.6f, 0);
        s.Move("hand", E.InCubic, 16.0f, -3.1f, -5.6f, 16.8f, -5.8f, -13.8f);
        // a spark where the finger taps
        s.Bone("tap", x: -0.7f, y: -4.7f).Piece("tap", "tap", "op_sparkle", 0.9f, 0.9f, shown: false);
        s.Show("tap", 5.6f).Hide("tap", 6.1f).Scale("tap", E.OutBack, 5.6f, 0.3f, 5.8f, 1.3f, 6.1f, 0.6f);
        // the tanuki's thoughts: the fish it wants, then noticing the camper
        s.Bone("bubble", x: 1.2f, y: -0.15f).Piece("bubble", "bubble", "op_bubble", 3.6f, 3.12f, shown: false);
        s.Show("bubble", 11.4f).Hide("bubble", 12.8f).Scale("bubble", E.OutBack, 11.4f, 0.2f, 11.7f, 1f, 12.5f, 1f, 12.8f, 0.8f);
        s.Bone("notice", x: 3.5f, y: -0.15f).Piece("notice", "notice", "op_notice", 1.3f, 1.8f, shown: false);
        s.Show("notice", 14.2f).Hide("notice", 15.5f).Scale("notice", E.OutBack, 14.2f, 0.3f, 14.45f, 1.1f, 14.7f, 1f);
        s.Turn("notice", E.InOutSine, 14.7f, -6, 15.0f, 6, 15.3f, -4);
        // delight: hearts rise
        for (int i = 0; i < 4; i++) s.RisingHeart(i, 20.3f + i * 0.35f, TanukiX - 0.9f + i * 0.55f, -0.6f, 1.6f, life: 1.6f, hold: 1.1f);
        // a happy sigh
        s.Bone("sigh", x: 1.1f, y: -1.3f).Piece("sigh", "sigh", "op_sigh", 2.64f, 1.8f, shown: false);
        s.Show("sigh", 22.6f).Hide("sigh", 24.2f).Scale("sigh", E.OutBack, 22.6f, 0.4f, 22.9f, 1f, 24.2f, 1.1f);
        s.Fade("sigh", E.Linear, 22.6f, 1, 23.8f, 1, 24.2f, 0);
        // the coin left as thanks
        s.Bone("coin", x: TanukiX, y: TanukiY + 0.45f).Piece("coin", "coin", "ui_coin_icon", 1.1f, 1.1f, shown: false);
        s.Show("coin", 25.3f).Scale("coin", E.OutBack, 25.3f, 0.2f, 25.6f, 1.1f, 25.8f, 1f);
        s.Bone("coinSpark", x: TanukiX - 0.35f, y: TanukiY + 0.95f).Piece("coinSpark", "coinSpark", "op_sparkle", 0.6f, 0.6f, shown: false);
        s.Show("coinSpark", 25.7f).Pulse("coinSpark", 25.7f, Length, 1.0f, 0.3f, 1.1f);
        // the title
        s.Bone("logo", x: 0, y: 5.6f).Piece("logo", "logo", "title_logo_main", 9.4f, 4.7f, shown: false);
        s.Show("logo", 27.0f).Scale("logo", E.OutBack, 27.0f, 0.6f, 27.8f, 1f).Fade("logo", E.OutQuad, 27.0f, 0, 27.6f, 1);
        // fades: in from the night, out to the title
        s.Bone("fade").Piece("fade", "fade", "op_black", 10.9f, 19.3f);
        s.Fade("fade", E.InOutSine, 0, 1, 1.5f, 0, 29.6f, 0, 30.6f, 1);
        return s.Build();
    }
}

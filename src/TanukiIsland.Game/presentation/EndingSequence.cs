using TanukiIsland.Engine;
using E = TanukiIsland.Engine.Animation.KeyEase;

namespace TanukiIsland.Game.Presentation;

/// <summary>
/// The ending, about 36 seconds on the same beach at night: the island's tanukis dance and jump
/// round a great fire that flares up with fireworks; one notices a light at sea, the ground
/// trembles, all are startled, pluck up their courage and hide in the grass; a little boat comes
/// in over the wavelets, splashes into the shallows, puts down its board, and the tanuki of the
/// opening steps onto the sand and lands; the others rush out for the reunion, and the jingle
/// plays under a thank-you as the camper's hand waves goodbye.
/// </summary>
public static class EndingSequence
{
    public const string TemplatePath = "Prefab/Main/EDAnimation";
    public const string Clip = "ed";
    public const float Length = 35.6f;

    public static readonly (float Time, string Name)[] Cues =
    {
        (1.5f, "ed_jump"), (2.3f, "ed_jump"), (3.1f, "ed_jump"), (4.0f, "ed_fire"), (6.5f, "ed_notice"),
        (8.0f, "ed_vibration"), (9.2f, "ed_surprised"), (10.6f, "ed_vigour"), (11.8f, "ed_withdrawal"),
        (12.6f, "ed_grass_short"), (13.4f, "ed_grass_long"), (15.4f, "ed_wavelets"), (18.9f, "ed_splash"),
        (19.6f, "ed_board"), (20.5f, "ed_hold"), (21.4f, "ed_sand_01"), (21.9f, "ed_sand_02"), (22.6f, "ed_landing"),
        (24.0f, "ed_reunion"), (28.4f, "BGM04Fade"), (29.4f, "ed_jingle"), (31.2f, "ed_hand"), (35.4f, "EndAnimation"),
    };

    private static SkeletonData? _stage, _front;
    public static SkeletonData Stage => _stage ??= BuildStage();
    public static SkeletonData Front => _front ??= BuildFront();

    public static Prefab Register() => Resources.RegisterPrefab(TemplatePath, Make);

    // The passenger of the boat (the opening's tanuki), then the four dancers, back to front.
    private static readonly int[] Kinds = { 1, 3, 11, 4, 9 };
    private static readonly (float X, float Y)[] Dance = { (0, 0), (-3.2f, -5.2f), (1.4f, -5.3f), (-2.7f, -8.1f), (1.0f, -8.2f) };
    private static readonly (float X, float Y)[] Hide = { (0, 0), (-4.7f, -5.9f), (4.7f, -6.3f), (-4.6f, -8.7f), (4.6f, -8.9f) };
    private static readonly (float X, float Y)[] Meet = { (2.3f, -4.4f), (0.9f, -4.9f), (3.0f, -5.5f), (1.3f, -7.3f), (2.8f, -7.7f) };
    private const float ActorSize = 250;

    private static SceneObject Make()
    {
        var root = new SceneObject("EDAnimation", ui: true);
        root.Rect.Stretch();
        var stage = root.AddComponent(new SkeletonGraphic { RaycastTarget = true });
        stage.Initialize(Stage, animation: Clip, loop: false);
        root.AddComponent(new EDAnimation());
        var cast = root.AddComponent(new StoryCast { stage = stage });
        for (int i = 0; i < Kinds.Length; i++)
        {
            var v = OpeningSequence.Actor(root, "tanuki" + i, Kinds[i], ActorSize);
            if (i > 0) v.AnimationState.SetAnimation(0, i % 2 == 0 ? "dance_02" : "dance_01", true);
            cast.actors.Add(new StoryCast.Actor { view = v, bone = "tanuki" + i });
        }
        for (int i = 1; i < Kinds.Length; i++)
        {
            cast.cues.Add(new("ed_surprised", i, "wait_03", Loop: true));
            cast.cues.Add(new("ed_vigour", i, "posing_02", Then: "wait_01"));
            cast.cues.Add(new("ed_withdrawal", i, "walk_01", Loop: true));
            cast.cues.Add(new("ed_grass_short", i, "wait_02", Loop: true));
            cast.cues.Add(new("ed_reunion", i, "eat_finish_01", Then: i % 2 == 0 ? "dance_02" : "dance_01"));
        }
        cast.cues.Add(new("ed_notice", 2, "posing_01", Then: "wait_03"));
        cast.cues.Add(new("ed_hold", 0, "posing_01", Then: "wait_01"));
        cast.cues.Add(new("ed_sand_01", 0, "walk_01", Loop: true));
        cast.cues.Add(new("ed_landing", 0, "eat_finish_01", Then: "wait_01"));
        cast.cues.Add(new("ed_reunion", 0, "posing_02", Then: "dance_01"));
        var front = UiFactory.Stretch("front", root).AddComponent(new SkeletonGraphic());
        front.Initialize(Front, animation: Clip, loop: false);
        return root;
    }

    private const float PitX = -0.9f, PitY = -6.0f;
    private const float BoatX = 3.0f, BoatY = -1.6f;

    private static SkeletonData BuildStage()
    {
        var s = new Story("ending", Clip, Length);
        s.Bone("bg").Piece("bg", "bg", "ed_bg", 10.8f, 19.2f);
        // the light at sea, growing as the boat comes
        s.Bone("light").Piece("light", "light", "ed_light", 2.6f, 2.6f, shown: false);
        s.Show("light", 6.5f).Hide("light", 19.0f);
        s.Move("light", E.InOutSine, 6.5f, 3.6f, 1.5f, 14.5f, 3.6f, 1.5f, 19.0f, BoatX - 1.0f, BoatY + 1.2f);
        s.Scale("light", E.OutBack, 6.5f, 0.1f, 7.0f, 0.5f, 8.0f, 0.6f, 8.5f, 1.0f, 9.0f, 0.8f, 14.5f, 0.8f, 19.0f, 1.2f);
        // the boat (its back half; the front half is in front of the passenger)
        s.Bone("boat").Piece("boat", "boat", "ed_boat", 5.6f, 3.0f, shown: false);
        s.Show("boat", 14.4f);
        BoatPath(s, "boat", 0, 0);
        s.Bone("board").Piece("board", "board", "ed_board", 2.2f, 0.34f, x: -1.05f, shown: false);
        s.Show("board", 19.6f).Move("board", E.Linear, 19.6f, BoatX - 0.1f, BoatY - 0.75f).Turn("board", E.OutBounce, 19.6f, 0, 20.1f, 90);
        // once the passenger steps off, the boat's front half stands behind it
        s.Bone("boatFront").Piece("boatFront", "boatFront", "ed_boat_front", 5.6f, 3.0f, shown: false);
        s.Show("boatFront", 20.9f);
        BoatPath(s, "boatFront", 0, 0);
        // bushes
        s.Bone("bushL", x: -4.3f, y: -3.0f).Piece("bushL", "bushL", "op_bush_night", 5.6f, 3.6f);
        s.Bone("bushR", x: 4.5f, y: -3.4f, scale: 0.85f).Piece("bushR", "bushR", "op_bush_night", 5.6f, 3.6f);
        // the great fire
        s.Bone("glow", x: PitX, y: PitY + 1.3f).Piece("glow", "glow", "main_obj_fire_glow", 5.0f, 5.0f);
        s.Pulse("glow", 0, 4.0f, 0.8f, 1.3f, 1.42f).Scale("glow", E.OutBack, 4.0f, 1.3f, 4.4f, 2.0f, 6.0f, 1.5f).Pulse("glow", 6.0f, Length, 0.8f, 1.5f, 1.62f);
        s.Bone("logs", x: PitX, y: PitY).Piece("logs", "logs", "main_obj_fever_bonfire", 3.52f, 2.86f, y: 0.63f);
        s.Bone("flame", x: PitX, y: PitY + 0.45f);
        s.Piece("flame", "flame", "main_obj_fever_fire_01", 2.42f, 3.3f, y: 1.39f);
        for (int i = 2; i <= 4; i++) s.Alt("flame", "flame" + i, "main_obj_fever_fire_0" + i, 2.42f, 3.3f, y: 1.39f);
        s.Cycle("flame", 0, Length, 0.12f, "flame", "flame2", "flame3", "flame4");
        s.Scale("flame", E.OutBack, 0, 1.0f, 4.0f, 1.0f, 4.3f, 1.55f, 5.4f, 1.2f);
        // the tanukis stand on these bones
        for (int i = 0; i < Kinds.Length; i++)
        {
            string b = "tanuki" + i;
            s.Bone(b).Piece(b, b, "op_black", 0.01f, 0.01f, shown: false);
        }
        // the passenger rides in with the boat, steps down the board and lands
        s.Fade("tanuki0", E.Linear, 0, 0, 14.4f, 0, 14.45f, 1);
        BoatPath(s, "tanuki0", 0.1f, -0.85f);
        s.Move("tanuki0", E.InOutSine, 21.1f, BoatX - 0.1f, BoatY - 0.75f, 21.4f, BoatX - 0.2f, BoatY - 1.5f, 21.9f, BoatX - 0.3f, BoatY - 2.1f);
        s.Move("tanuki0", E.OutQuad, 22.15f, BoatX - 0.35f, BoatY - 1.8f);
        s.Move("tanuki0", E.InQuad, 22.35f, BoatX - 0.38f, BoatY - 1.85f, 22.6f, Meet[0].X, Meet[0].Y, Length, Meet[0].X, Meet[0].Y);
        // the dancers: three jumps, a tremble, then into the grass, then out to meet the passenger
        for (int i = 1; i < Kinds.Length; i++)
        {
            string b = "tanuki" + i;
            var (x, y) = Dance[i];
            var (hx, hy) = Hide[i];
            var (mx, my) = Meet[i];
            bool right = x < PitX;   // the ones left of the fire face right, towards it
            var k = new List<float> { 0, x, y };
            foreach (var t in new[] { 1.5f, 2.3f, 3.1f })
            {
                float d = (i % 2) * 0.05f;
                k.AddRange(new[] { t + d, x, y, t + d + 0.18f, x, y + 0.55f, t + d + 0.36f, x, y });
            }
            for (float t = 8.0f; t < 8.9f; t += 0.1f) k.AddRange(new[] { t, x + ((int)(t * 10) % 2 == 0 ? 0.06f : -0.06f), y });
            k.AddRange(new[] { 8.9f, x, y, 11.8f, x, y, 12.6f, hx, hy, 23.9f, hx, hy });
            k.AddRange(new[] { 24.05f, hx, hy + 0.9f, 24.6f, (hx + mx) / 2, (hy + my) / 2 + 0.6f, 25.0f, mx, my, Length, mx, my });
            s.Move(b, E.InOutSine, k.ToArray());
            float face = right ? -1 : 1, hideFace = hx < 0 ? 1 : -1, meetFace = mx < Meet[0].X ? -1 : 1;
            s.Size(b, E.Linear, 0, face, 1, 11.75f, face, 1, 11.8f, hideFace, 1, 12.65f, hideFace, 1, 12.7f, -hideFace, 1,
                24.0f, -hideFace, 1, 24.05f, meetFace, 1);
            if (i == 2) s.Size(b, E.Linear, 6.45f, face, 1, 6.5f, -face, 1, 8.9f, -face, 1, 8.95f, face, 1);
        }
        foreach (var (t, name) in Cues) s.Event(t, name);
        return s.Build();
    }

    /// <summary>The boat's way from the horizon to the shallows, with an offset (at full size) for what rides in it.</summary>
    private static void BoatPath(Story s, string bone, float dx, float dy)
    {
        float Sx(float scale) => dx * scale;
        float Sy(float scale) => dy * scale;
        s.Move(bone, E.OutSine, 14.4f, 6.2f + Sx(0.4f), 1.3f + Sy(0.4f), 18.9f, BoatX + dx, BoatY + dy);
        s.Move(bone, E.InOutSine, 19.15f, BoatX + dx, BoatY + dy - 0.12f, 19.5f, BoatX + dx, BoatY + dy, 20.9f, BoatX + dx, BoatY + dy);
        s.Scale(bone, E.OutSine, 14.4f, 0.4f, 18.9f, 1f);
        for (float t = 14.4f; t < 18.6f; t += 0.9f) s.Turn(bone, E.InOutSine, t, -3, t + 0.45f, 3);
        s.Turn(bone, E.InOutSine, 18.9f, 0, Length, 0);
    }

    private static SkeletonData BuildFront()
    {
        var s = new Story("ending_front", Clip, Length);
        s.Bone("boatFront").Piece("boatFront", "boatFront", "ed_boat_front", 5.6f, 3.0f, shown: false);
        s.Show("boatFront", 14.4f).Hide("boatFront", 20.9f);
        BoatPath(s, "boatFront", 0, 0);
        // wavelets round the boat, and its splash
        s.Bone("ripple").Piece("ripple", "ripple", "tnk_ripple_ring", 4.0f, 1.2f, shown: false);
        s.Show("ripple", 15.4f).Hide("ripple", 21.0f);
        s.Move("ripple", E.OutSine, 15.4f, 5.4f, 0.4f, 18.9f, BoatX, BoatY - 1.2f);
        s.Pulse("ripple", 15.4f, 21.0f, 0.7f, 0.8f, 1.15f);
        s.Bone("splash", x: BoatX - 1.8f, y: BoatY - 1.0f).Piece("splash", "splash", "tnk_fx_splash", 3.2f, 1.8f, shown: false);
        s.Show("splash", 18.9f).Hide("splash", 19.8f).Scale("splash", E.OutBack, 18.9f, 0.3f, 19.2f, 1.2f, 19.8f, 1.0f).Fade("splash", E.Linear, 18.9f, 1, 19.5f, 1, 19.8f, 0);
        // fireworks over the sea
        foreach (var (n, x, y, t0) in new[] { ("fw0", -2.6f, 6.2f, 4.2f), ("fw1", 2.4f, 7.2f, 4.8f), ("fw2", -1.8f, 7.6f, 29.6f), ("fw3", 2.8f, 6.0f, 30.3f), ("fw4", 0.2f, 8.0f, 31.0f) })
        {
            s.Bone(n, x: x, y: y).Piece(n, n, "ed_firework", 3.2f, 3.2f, shown: false);
            s.Show(n, t0).Hide(n, t0 + 1.4f).Scale(n, E.OutCubic, t0, 0.2f, t0 + 0.6f, 1.1f, t0 + 1.4f, 1.25f).Fade(n, E.Linear, t0, 1, t0 + 0.9f, 1, t0 + 1.4f, 0);
        }
        // the tremble
        s.Bone("shock", x: 2.4f, y: 2.3f).Piece("shock", "shock", "ed_shock", 1.4f, 1.4f, shown: false);
        s.Show("shock", 8.0f).Hide("shock", 8.9f).Pulse("shock", 8.0f, 8.9f, 0.3f, 0.9f, 1.2f);
        // marks over the dancers' heads: one notices, all are startled
        for (int i = 1; i < Kinds.Length; i++)
        {
            string b = "mark" + i;
            var (x, y) = Dance[i];
            s.Bone(b, x: x + 0.15f, y: y + 2.95f).Piece(b, b, "op_notice", 0.7f, 0.95f, shown: false);
            s.Show(b, 9.2f).Hide(b, 10.5f).Scale(b, E.OutBack, 9.2f, 0.3f, 9.45f, 1.1f, 9.7f, 1f);
            if (i == 2) s.Show(b, 6.5f).Hide(b, 7.9f);
        }
        // the grass they hide in
        foreach (var (n, x, y, flip) in new[] { ("grassL", -4.9f, -6.3f, false), ("grassR", 4.9f, -6.7f, true), ("grassL2", -4.8f, -9.1f, false), ("grassR2", 4.8f, -9.3f, true) })
        {
            s.Bone(n, x: x, y: y).Piece(n, n, "ed_grass", 3.0f, 2.2f, y: 0.85f);
            for (float t = 12.6f; t < 13.2f; t += 0.2f) s.Turn(n, E.InOutSine, t, flip ? -4 : 4, t + 0.1f, flip ? 3 : -3);
            for (float t = 13.4f; t < 14.8f; t += 0.25f) s.Turn(n, E.InOutSine, t, flip ? -5 : 5, t + 0.125f, flip ? 4 : -4);
            s.Turn(n, E.InOutSine, 14.8f, 0, 24.0f, 0, 24.15f, flip ? -8 : 8, 24.5f, 0);
        }
        // dust where the passenger lands
        s.Bone("dust", x: Meet[0].X, y: Meet[0].Y + 0.15f).Piece("dust", "dust", "tnk_fx_smoke", 2.0f, 1.2f, shown: false);
        s.Show("dust", 22.6f).Hide("dust", 23.4f).Scale("dust", E.OutQuad, 22.6f, 0.5f, 23.4f, 1.3f).Fade("dust", E.Linear, 22.6f, 1, 23.4f, 0);
        // hearts at the reunion
        for (int i = 0; i < 6; i++) s.RisingHeart(i, 24.2f + i * 0.3f, 0.9f + i * 0.7f, -2.4f, -0.2f, life: 1.8f, hold: 1.3f);
        // the thank-you, and the camper's hand waving goodbye
        s.Bone("thanks", x: 0, y: 4.4f).Piece("thanks", "thanks", "ed_thanks", 9.0f, 3.0f, shown: false);
        s.Show("thanks", 29.4f).Scale("thanks", E.OutBack, 29.4f, 0.4f, 30.0f, 1f).Fade("thanks", E.OutQuad, 29.4f, 0, 29.8f, 1);
        s.Bone("hand", rotation: -16).Piece("hand", "hand", "op_hand", 3.0f, 4.2f, x: 0.7f, y: -1.96f);
        s.Move("hand", E.OutCubic, 0, -4.6f, -13.0f, 30.9f, -4.6f, -13.0f, 31.6f, -3.5f, -4.9f);
        s.Turn("hand", E.InOutSine, 31.6f, 0, 31.9f, 14, 32.2f, -8, 32.5f, 14, 32.8f, -8, 33.1f, 10, 33.4f, 0);
        // fades
        s.Bone("fade").Piece("fade", "fade", "op_black", 10.9f, 19.3f);
        s.Fade("fade", E.InOutSine, 0, 1, 1.2f, 0, 34.3f, 0, 35.3f, 1);
        return s.Build();
    }
}

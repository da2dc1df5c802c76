/*
 * Builds the objects that stand in the island's world and hands the spawner to the game manager.
 * Build makes the label canvas first, then two bonfires through BuildBonFire, then the stumps, and
 * last the spawner, which is given both fires. The game manager's main canvas and header panel are
 * read here, so they must be set before the call for the spawner to receive them.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>The island's world objects: the bonfires, the stumps and the spawner, with the coin labels' canvas.</summary>
public static class IslandSceneBuilder
{
    /// <summary>Where the bonfires burn (both at the island's heart).</summary>
    public static readonly Vector2 BonFirePosition = new(-0.3f, 0.4f);

    /// <summary>Where the three stumps stand, around the fire.</summary>
    public static readonly Vector2[] StumpPositions = { new(-2.1f, 2.7f), new(1.3f, 3.0f), new(-1.5f, -2.3f) };

    /// <summary>The island's world objects: bonfires, tree, fruit, flower and pond slots, stumps, the spawner.</summary>
    internal static void Build(Scene scene, GameManager gm)
    {
        IslandTemplates.Register();

        // Coin labels over the tanukis: over the world, under the screens.
        var labels = UiFactory.Canvas(scene, "islandLabelCanvas", -1);
        WorldText.LabelCanvas = labels;

        var bonFire = BuildBonFire(scene, "bonFire", "main_obj_bonfire", "main_obj_fire_0", "BonFire", 1f);
        var feverBonFire = BuildBonFire(scene, "feverBonFire", "main_obj_fever_bonfire", "main_obj_fever_fire_0", "Untagged", 1.3f);
        // Both fires stand on the same spot, so the fever one starts inactive to keep them from
        // showing together.
        feverBonFire.SetActive(false);

        for (int i = 0; i < StumpPositions.Length; i++)
        {
            // Names and tags count from 1 while the array counts from 0: index 0 becomes stump1
            // with the tag Stump1. The z comes from y, so a stump that is moved needs its z worked
            // out again.
            var p = StumpPositions[i];
            var stump = scene.Create("stump" + (i + 1));
            stump.Tag = "Stump" + (i + 1);
            stump.Transform.Position = new Vector3(p.X, p.Y, Utilties.CalcOrderZPos(p.Y));
            stump.AddComponent(new SpriteRenderer { Sprite = S("main_obj_stump_01") });
            var item = scene.Create("stumpItem", stump.Transform);
            item.Transform.LocalPosition = new Vector3(0, 0.54f, -0.001f);
            // The item's renderer starts disabled and without a sprite, so a new stump looks
            // empty.
            item.AddComponent(new SpriteRenderer { Enabled = false });
        }

        // Only an untagged canvas is changed; a tag that was set earlier is kept.
        if (gm.mainCanvas != null && gm.mainCanvas.Tag == "Untagged") gm.mainCanvas.Tag = "Canvas";
        var spawnerObj = scene.Create("AnimalSpawner");
        spawnerObj.Tag = "Spawner";
        var spawner = spawnerObj.AddComponent(new AnimalSpawner
        {
            bonFire = bonFire,
            feverBonFire = feverBonFire,
            canvas = gm.mainCanvas,
            gameManager = gm,
            popCountText = FindText(gm.gamePanelHeader, "popCountText"),
        });
        gm.animalSpawner = spawner;
    }

    /// <summary>
    /// The size does not scale the whole object: it goes into the trigger's radius, the glow's
    /// height and the glow's size, while the log and flame sprites keep their own. For the fever
    /// fire, 1.3 gives a radius of 0.975, a glow height of 0.91 and a glow 5.46 wide.
    /// </summary>
    private static SceneObject BuildBonFire(Scene scene, string name, string logs, string framePrefix, string tag, float size)
    {
        var p = BonFirePosition;
        var fire = scene.Create(name);
        fire.Tag = tag;
        fire.Transform.Position = new Vector3(p.X, p.Y, Utilties.CalcOrderZPos(p.Y));
        fire.AddComponent(new SpriteRenderer { Sprite = S(logs) });
        // The trigger the tanukis touch; it takes no taps.
        fire.AddComponent(new CircleCollider2D { Radius = 0.75f * size, Offset = new Vector2(0, 0.1f), IsTrigger = true, PointerTarget = false });

        var glow = scene.Create(name + "Glow", fire.Transform);
        // The glow and the flame get z offsets of opposite sign, which puts the logs between them
        // in depth.
        glow.Transform.LocalPosition = new Vector3(0, 0.7f * size, 0.05f);
        var glowRenderer = glow.AddComponent(new SpriteRenderer { Sprite = S("main_obj_fire_glow") });
        if (size != 1f) glowRenderer.Size = new Vector2(4.2f * size, 4.2f * size);

        var flame = scene.Create(name + "Flame", fire.Transform);
        flame.Transform.LocalPosition = new Vector3(0, 0, -0.001f);
        var frames = new Sprite?[4];
        // The prefix already ends in 0, so adding 1 to 4 gives names such as main_obj_fire_01 to
        // main_obj_fire_04.
        for (int i = 0; i < frames.Length; i++) frames[i] = S(framePrefix + (i + 1));
        var flameRenderer = flame.AddComponent(new SpriteRenderer { Sprite = frames[0] });
        fire.AddComponent(new BonFireFlame { flame = flameRenderer, glow = glowRenderer, frames = frames });
        return fire;
    }

    /// <summary>
    /// Gives null when the root, the named object or its Text is missing, so the build goes on
    /// without the label.
    /// </summary>
    private static Text? FindText(SceneObject? root, string name) => root?.FindDeep(name)?.GetComponent<Text>();
}

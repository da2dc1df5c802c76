using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

// The island's part of the game manager: building the island and its stumps, the spawner's start
// and stop, and the progression rules that run on the tanukis' visits.
public sealed partial class GameManager
{
    /// <summary>The spawner of the island's tanukis (set by the scene builder).</summary>
    public AnimalSpawner? animalSpawner;

    // ---- hooks other parts of the game fill ----
    /// <summary>Fever time is over: the fever end sequence starts on the spawner.</summary>
    partial void BeginFeverTimeEnd(AnimalSpawner spawner);
    /// <summary>Whether the footer's acorn button is being held down.</summary>
    partial void FooterAcornHolding(ref bool holding);
    /// <summary>Shows the newly invited kind in the tanuki detail dialog just made from its template (null without one).</summary>
    partial void PresentNewlyInvitedTanuki(SceneObject? dialog, AnimalData data);

    /// <summary>Called by the spawner when the fever timer reaches the fever time.</summary>
    public void FeverTimeOver(AnimalSpawner spawner) => BeginFeverTimeEnd(spawner);

    /// <summary>The footer's acorn button is held down: no tanuki can be lifted meanwhile.</summary>
    public bool IsFooterAcornHolding
    {
        get
        {
            bool holding = false;
            FooterAcornHolding(ref holding);
            return holding;
        }
    }

    // ---- island construction ------------------------------------------------------------------

    /// <summary>
    /// Builds or extends the island for the record's level: the trees, fruit and flower beds of
    /// every reached level row (objects already there stay), the pond of the largest size reached
    /// (replacing the one before), the two limits, then the stumps.
    /// </summary>
    public void makeIsland()
    {
        CommonData.animalMax = 0;
        int level = CommonData._storageAll?.islandLevel ?? 1;
        int t = 0, f = 0, p = 0;
        float px = 0, py = 0;
        var scene = Owner?.Scene ?? Scene.Current;
        foreach (var row in CommonData.island)
        {
            if (row.level > level) continue;
            CommonData.animalMax = Math.Max(CommonData.animalMax, row.animal_max);
            CommonData.stumpMax = Math.Max(CommonData.stumpMax, row.item_set_max);
            for (int j = 0; j < row.tree.Length; j++)
            {
                int s = t + j;
                var tree = row.tree[j];
                if (s < 0 || s >= treeInstance.Length) continue;
                float z = Utilties.CalcOrderZPos(tree.y);
                if (treeInstance[s] == null) treeInstance[s] = Place(scene, IslandTemplates.TreePath, new Vector3(tree.x, tree.y, z));
                if ((tree.type == 2 || level >= 10) && appleInstance[s] == null)
                    appleInstance[s] = Place(scene, IslandTemplates.FruitPath, new Vector3(tree.x, tree.y, z - 0.0001f));
            }
            t += row.tree.Length;
            for (int k = 0; k < row.flower.Length; k++)
            {
                int s = f + k;
                var fl = row.flower[k];
                if (s < 0 || s >= flowerInstance.Length) continue;
                if (flowerInstance[s] == null && fl.type is 1 or 2)
                    flowerInstance[s] = Place(scene, IslandTemplates.FlowerPath + fl.type, new Vector3(fl.x, fl.y, 0));
            }
            f += row.flower.Length;
            foreach (var pond in row.pond)
            {
                p = Math.Max(p, pond.type);
                px = pond.x;
                py = pond.y;
            }
        }
        if (p > 0)
        {
            if (pondInstance != null && !pondInstance.IsDestroyed) scene?.Destroy(pondInstance);
            pondInstance = Place(scene, IslandTemplates.PondPath + p, new Vector3(px, py, 0));
        }
        StumpUpdate();
    }

    private static SceneObject? Place(Scene? scene, string path, Vector3 position)
    {
        var template = Resources.LoadPrefab(path);
        if (template == null || scene == null) return null;
        var o = scene.Instantiate(template);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>Shows the usable stumps, each with the item set on it.</summary>
    public void StumpUpdate()
    {
        var s = CommonData._storageAll;
        if (CommonData.stumpMax >= 1) ShowStump(ref stump1, "Stump1", s?.stump1ItemId ?? 0);
        if (CommonData.stumpMax >= 2) ShowStump(ref stump2, "Stump2", s?.stump2ItemId ?? 0);
        if (CommonData.stumpMax >= 3) ShowStump(ref stump3, "Stump3", s?.stump3ItemId ?? 0);
    }

    private void ShowStump(ref SceneObject? stump, string tag, int itemId)
    {
        Utilties.ObjectActiveChange(stump, true);
        var found = (Owner?.Scene ?? Scene.Current)?.FindWithTag(tag) ?? stump;
        if (found == null || found.Transform.ChildCount == 0) return;
        var renderer = found.Transform.GetChild(0).Owner.GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        if (itemId <= 0) { renderer.Enabled = false; return; }
        foreach (var item in CommonData.items)
        {
            if (item.id != itemId) continue;
            renderer.Sprite = MenuDialogs.Sprite(itemAtlas, item.image2);
            renderer.Enabled = true;
            return;
        }
    }

    // ---- the spawner: start, stop, mode ----------------------------------------------------------

    /// <summary>Starts the spawner's sequence (stopping one an earlier play left running) and puts it in normal mode.</summary>
    private void StartSpawning()
    {
        if (animalSpawner == null) return;
        animalSpawnCoru = animalSpawner.StartNormalSpawning();
        if (animalSpawner.CurrentMode == AnimalSpawner.SpawnMode.NONE) animalSpawner.CurrentMode = AnimalSpawner.SpawnMode.NORMAL;
    }

    /// <summary>Back to the title: no spawning; the tanukis stay, frozen.</summary>
    private void StopSpawningToTitle()
    {
        if (animalSpawner == null) return;
        animalSpawner.StopNormalSpawning();
        if (animalSpawner.CurrentMode == AnimalSpawner.SpawnMode.NORMAL) animalSpawner.CurrentMode = AnimalSpawner.SpawnMode.NONE;
    }

    private void SetSpawnModeNormal()
    {
        if (animalSpawner != null) animalSpawner.CurrentMode = AnimalSpawner.SpawnMode.NORMAL;
    }

    private void NormalBonFireActive() => animalSpawner?.NormalBonFireActive();

    // ---- progression on visits ------------------------------------------------------------------

    /// <summary>The first touch of a tanuki of a newly invited kind that has never visited presents the kind, once.</summary>
    public void IsNewlyInvitedTanukiWithMet(AnimalData data)
    {
        var entries = CommonData._storageAll?.animalWrap?.animals;
        int index = data.id - 1;
        if (entries == null || index < 0 || index >= entries.Length) return;
        var e = entries[index];
        if (e.isMeet == 0) return;
        if (e.isMeet == 1 && e.meetCount > 0) return;
        if (data.id == 1 || isInitInvitedTanukiGet) return;
        SceneObject? dialog = null;
        var parent = dialogParent ?? mainCanvas;
        if (tanukiDetailDialog != null && parent != null) dialog = Scene.Instantiate(tanukiDetailDialog, parent.Transform);
        PresentNewlyInvitedTanuki(dialog, data);
        isInitInvitedTanukiGet = true;
    }

    /// <summary>After a paid visit: rebuilds the lottery when a newly invited kind was presented.</summary>
    public void IsPopTableUpdate()
    {
        if (!isInitInvitedTanukiGet) return;
        CommonData.MakeLottey();
        isInitInvitedTanukiGet = false;
    }
}

using System.Numerics;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's island: building it and its stumps for the record's level, the spawner's
/// start and stop, and the progression rules that run on the tanukis' visits.
/// </summary>
public sealed class IslandKeeper
{
    private readonly GameManager _gm;

    public IslandKeeper(GameManager gm) => _gm = gm;

    public SceneObject?[] treeInstance = new SceneObject?[Const.TREE_MAX];
    public SceneObject?[] appleInstance = new SceneObject?[Const.TREE_MAX];
    public SceneObject?[] flowerInstance = new SceneObject?[Const.FLOWER_MAX];
    public SceneObject? pondInstance, stump1, stump2, stump3;
    /// <summary>A newly invited kind has been presented and the lottery waits for its rebuild.</summary>
    public bool isInitInvitedTanukiGet;

    private Scene? CurrentScene => _gm.Owner?.Scene ?? Scene.Current;

    // ---- island construction ------------------------------------------------------------------

    /// <summary>The stumps placed in the scene, hidden until the island shows the usable ones.</summary>
    public void FindAndHideStumps()
    {
        stump1 = _gm.Scene.FindWithTag("Stump1") ?? stump1;
        stump2 = _gm.Scene.FindWithTag("Stump2") ?? stump2;
        stump3 = _gm.Scene.FindWithTag("Stump3") ?? stump3;
        Utilties.ObjectActiveChange(stump1, false);
        Utilties.ObjectActiveChange(stump2, false);
        Utilties.ObjectActiveChange(stump3, false);
    }

    /// <summary>
    /// Builds or extends the island for the record's level: the trees, fruit and flower beds of
    /// every reached level row (objects already there stay), the pond of the largest size reached
    /// (replacing the one before), the two limits, then the stumps.
    /// </summary>
    public void MakeIsland()
    {
        CommonData.animalMax = 0;
        int level = CommonData._storageAll?.islandLevel ?? 1;
        int t = 0, f = 0, p = 0;
        float px = 0, py = 0;
        var scene = CurrentScene;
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
        if (CommonData.stumpMax >= 1) ShowStump(stump1, "Stump1", s?.stump1ItemId ?? 0);
        if (CommonData.stumpMax >= 2) ShowStump(stump2, "Stump2", s?.stump2ItemId ?? 0);
        if (CommonData.stumpMax >= 3) ShowStump(stump3, "Stump3", s?.stump3ItemId ?? 0);
    }

    private void ShowStump(SceneObject? stump, string tag, int itemId)
    {
        Utilties.ObjectActiveChange(stump, true);
        var found = CurrentScene?.FindWithTag(tag) ?? stump;
        if (found == null || found.Transform.ChildCount == 0) return;
        var renderer = found.Transform.GetChild(0).Owner.GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        if (itemId <= 0) { renderer.Enabled = false; return; }
        foreach (var item in CommonData.items)
        {
            if (item.id != itemId) continue;
            renderer.Sprite = MenuDialogs.Sprite(_gm.itemAtlas, item.image2);
            renderer.Enabled = true;
            return;
        }
    }

    // ---- the spawner: start, stop, mode ----------------------------------------------------------

    /// <summary>Starts the spawner's sequence (stopping one an earlier play left running) and puts it in normal mode.</summary>
    public void StartSpawning()
    {
        var spawner = _gm.animalSpawner;
        if (spawner == null) return;
        _gm.animalSpawnCoru = spawner.StartNormalSpawning();
        if (spawner.CurrentMode == AnimalSpawner.SpawnMode.NONE) spawner.CurrentMode = AnimalSpawner.SpawnMode.NORMAL;
    }

    /// <summary>Back to the title: no spawning; the tanukis stay, frozen.</summary>
    public void StopSpawningToTitle()
    {
        var spawner = _gm.animalSpawner;
        if (spawner == null) return;
        spawner.StopNormalSpawning();
        if (spawner.CurrentMode == AnimalSpawner.SpawnMode.NORMAL) spawner.CurrentMode = AnimalSpawner.SpawnMode.NONE;
    }

    public void SetSpawnModeNormal()
    {
        if (_gm.animalSpawner != null) _gm.animalSpawner.CurrentMode = AnimalSpawner.SpawnMode.NORMAL;
    }

    public void NormalBonFireActive() => _gm.animalSpawner?.NormalBonFireActive();

    /// <summary>Hands the footer's spawn level to the spawner.</summary>
    public void HandSpawnLevelToSpawner()
    {
        if (_gm.panelFooter != null && _gm.animalSpawner != null) _gm.animalSpawner.ChangeSpawnProbility(_gm.panelFooter.spawnLevel());
    }

    // ---- progression on visits ------------------------------------------------------------------

    /// <summary>The first touch of a tanuki of a newly invited kind that has never visited presents the kind, once.</summary>
    public void PresentNewlyInvited(AnimalData data)
    {
        var entries = CommonData._storageAll?.animalWrap?.animals;
        int index = data.id - 1;
        if (entries == null || index < 0 || index >= entries.Length) return;
        var e = entries[index];
        if (e.isMeet == 0) return;
        if (e.isMeet == 1 && e.meetCount > 0) return;
        if (data.id == 1 || isInitInvitedTanukiGet) return;
        SceneObject? dialog = null;
        var parent = _gm.dialogParent ?? _gm.mainCanvas;
        if (_gm.tanukiDetailDialog != null && parent != null) dialog = _gm.Scene.Instantiate(_gm.tanukiDetailDialog, parent.Transform);
        dialog?.GetComponent<TanukiDetailDialog>()?.NewInvitedTanukiClick(data);
        isInitInvitedTanukiGet = true;
    }

    /// <summary>After a paid visit: rebuilds the lottery when a newly invited kind was presented.</summary>
    public void RebuildLotteryAfterInvite()
    {
        if (!isInitInvitedTanukiGet) return;
        CommonData.MakeLottey();
        isInitInvitedTanukiGet = false;
    }
}

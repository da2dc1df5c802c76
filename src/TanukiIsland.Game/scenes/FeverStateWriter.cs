using System.Text.Json;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;

namespace TanukiIsland.Game.Scenes;

/// <summary>The runner's state: fever time and its result.</summary>
internal static class FeverStateWriter
{
    /// <summary>
    /// Fever time: the level, the gauge fill, the coins earned so far and the seconds gone and left;
    /// the result's values while a result panel is open. The texts (getingCoin, feverTimerText, the
    /// result's lines) are in <c>texts</c> by object name.
    /// </summary>
    internal static void Write(Utf8JsonWriter w, StateFields f)
    {
        var gm = GameManager.instance;
        var panel = gm?.feverPanelComponent;
        if (f.Wants("fever"))
        {
            w.WriteStartObject("fever");
            w.WriteBoolean("running", gm?.IsFeverRunning ?? false);
            w.WriteNumber("level", Fever.FeverLevel);
            w.WriteNumber("gauge", Math.Round(panel?.feverHeader?.GaugeFill ?? 0, 4));
            w.WriteNumber("currentCoin", panel?.feverHeader?.currentCoin ?? 0);
            w.WriteNumber("elapsed", Math.Round(gm?.animalSpawner?.feverTimeSeconds ?? 0, 3));
            w.WriteNumber("left", Math.Round(panel?.feverFooter?.feverMaxTime ?? 0, 3));
            w.WriteNumber("dragHints", gm?.feverPanel?.GetComponent<FeverDragHint>()?.Shown ?? 0);
            w.WriteBoolean("busy", gm?.IsFeverBusy ?? false);
            w.WriteBoolean("normalSpawning", gm?.animalSpawner?.IsNormalSpawning ?? false);
            w.WriteBoolean("feverSpawning", gm?.animalSpawner?.IsFeverSpawning ?? false);
            w.WriteEndObject();
        }
        if (f.Wants("feverResult"))
        {
            var r = panel?.resultPanel is { IsDestroyed: false } rp ? rp : null;
            if (r == null) { w.WriteNull("feverResult"); return; }
            w.WriteStartObject("feverResult");
            w.WriteNumber("earnCoin", r.earnCoinValue);
            w.WriteNumber("levelRate", Math.Round(r.levelMagnificationValue, 4));
            w.WriteNumber("islandRate", Math.Round(r.islandMagnificationValue, 4));
            w.WriteNumber("totalRate", Math.Round(r.totalBounsValue, 4));
            w.WriteNumber("totalEarnCoin", r.totalEarnCoinValue);
            w.WriteBoolean("closable", r.closeButton != null && r.closeButton.Owner.ActiveInHierarchy);
            w.WriteEndObject();
        }
    }
}

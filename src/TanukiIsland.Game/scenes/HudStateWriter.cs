/*
 * Writes the main screen's live values as JSON properties into an object the caller has already
 * opened, one property for each field that the filter asks for. The values come from the
 * GameManager singleton and the panels hanging from it, except golden time, which is read from
 * CommonData. The reads through the manager are null-conditional with a fallback, so a field that
 * was asked for still appears, as 0, false or an empty string, while its source is missing.
 */
using System.Text.Json;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;

namespace TanukiIsland.Game.Scenes;

/// <summary>The runner's state: the main screen.</summary>
internal static class HudStateWriter
{
    /// <summary>
    /// The main screen's fields: the spawn level and gauge, the acorn press, the balloon, the gold leaf,
    /// golden time and the help overlay. Its texts are in <c>texts</c> by object name.
    /// </summary>
    internal static void Write(Utf8JsonWriter w, StateFields f)
    {
        var gm = GameManager.instance;
        var footer = gm?.panelFooter;
        var spawn = footer?.spawnFreq;
        if (f.Wants("spawnLevel")) w.WriteNumber("spawnLevel", spawn?.LevelIndex ?? 0);
        // Rounded to four decimals to keep the output short: 0.123456 is written as 0.1235.
        if (f.Wants("gauge")) w.WriteNumber("gauge", Math.Round(spawn?.PopLevelGaugeVolume ?? 0, 4));
        if (f.Wants("spawnProb")) w.WriteNumber("spawnProb", gm?.animalSpawner?.levelSpawnProb ?? 0);
        if (f.Wants("acornGauge")) w.WriteNumber("acornGauge", Math.Round(footer?.acornGauge?.FillAmount ?? 0, 4));
        if (f.Wants("acornHolding")) w.WriteBoolean("acornHolding", footer?.isHolding ?? false);
        if (f.Wants("countdownUnit")) w.WriteString("countdownUnit", footer?.UnitName ?? "");
        if (f.Wants("healUsable")) w.WriteBoolean("healUsable", footer?.acronNumHeal?.healingButton?.Interactable ?? false);
        if (f.Wants("callUsable"))
        {
            // Interactable alone is not enough: a button on a hidden object may still have it set,
            // so the object must be active in the hierarchy too.
            var call = gm?.panelHeader?.ImmediateFeverBtn;
            w.WriteBoolean("callUsable", call != null && call.Owner.ActiveInHierarchy && call.Interactable);
        }
        if (f.Wants("balloon"))
        {
            var b = gm?.feverBalloon;
            w.WriteStartObject("balloon");
            w.WriteString("state", (b?.CurrentPhase ?? FeverBalloon.Phase.NONE).ToString());
            // The balloon is preferred while it exists, then the firewood bundle. When both are
            // null or destroyed, x and y are left out altogether, so a reader must treat them as
            // optional and go by the state.
            var o = b?.balloon is { IsDestroyed: false } bo ? bo : b?.fireWoodBundle is { IsDestroyed: false } fo ? fo : null;
            if (o != null)
            {
                var p = o.Transform.Position;
                w.WriteNumber("x", Math.Round(p.X, 3));
                w.WriteNumber("y", Math.Round(p.Y, 3));
            }
            w.WriteEndObject();
        }
        if (f.Wants("goldLeaf"))
        {
            var g = gm?.goldLeaf;
            w.WriteStartObject("goldLeaf");
            w.WriteBoolean("exists", g?.HasLeaf ?? false);
            w.WriteBoolean("tapped", g?.isTrigger ?? false);
            w.WriteBoolean("effect", g?.IsEffectShown ?? false);
            w.WriteNumber("heldBack", Math.Round(g?.currentGoldenTime ?? 0, 4));
            w.WriteEndObject();
        }
        if (f.Wants("goldenTime")) w.WriteNumber("goldenTime", Math.Round(CommonData.goldenTime, 4));
        if (f.Wants("helpShown")) w.WriteBoolean("helpShown", gm?.panel?.IsHelpShown ?? false);
    }
}

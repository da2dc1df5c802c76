using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The small notice under the header that says progress is not being saved: a cream panel with
/// the reason in the game's brown text. It never takes a touch, so play goes on under it, and it
/// goes away by itself once a save succeeds again.
/// </summary>
public static class SaveNotice
{
    public const string PanelName = "saveFailedNoticePanel";
    /// <summary>The text object; its name is the field the dump's texts show it under.</summary>
    public const string TextName = "saveFailedNotice";

    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Builds the notice, hidden, as the last child of <paramref name="canvas"/> (drawn over the rest).</summary>
    public static SceneObject Build(SceneObject canvas)
    {
        var panel = UiFactory.Image(PanelName, canvas, GameScene.S("ui_panel"), Top, new Vector2(0, -470), new Vector2(820, 150));
        panel.RaycastTarget = false;
        var text = GameScene.PanelText(TextName, panel.Owner, "", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(770, 130), 40);
        text.RaycastTarget = false;
        text.BestFit = true;
        text.LineSpacing = 1.05f;
        panel.Owner.SetActive(false);
        return panel.Owner;
    }

    /// <summary>Shows <paramref name="message"/> on the notice, or hides it when null.</summary>
    public static void Show(SceneObject notice, string? message)
    {
        var text = notice.Find(TextName)?.GetComponent<Text>();
        if (message == null)
        {
            notice.SetActive(false);
            return;
        }
        if (text != null) text.Value = message;
        notice.Transform.SetAsLastSibling();
        notice.SetActive(true);
    }
}

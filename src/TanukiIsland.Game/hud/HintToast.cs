using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Hud;

/// <summary>
/// A short line of advice over the screen: why a button does nothing now, or how fever dancers are
/// gathered. It shows for a moment and fades, in real time, so it reads the same while a dialog
/// holds the game's clock.
/// </summary>
public sealed class HintToast : Component
{
    public const float ShowSeconds = 1.8f, FadeSeconds = 0.35f;

    public Text? hintText;
    public CanvasGroup? group;
    private float _left;

    /// <summary>The one toast of the scene (set by the scene builder).</summary>
    public static HintToast? Current { get; set; }

    /// <summary>Shows <paramref name="text"/> on the scene's toast; nothing when there is none.</summary>
    public static void Say(string text) => Current?.Show(text);

    public bool IsShown => Owner.ActiveSelf && _left > 0;
    public string Text => hintText?.Value ?? "";

    public void Show(string text)
    {
        if (hintText != null) hintText.Value = text;
        _left = ShowSeconds;
        if (group != null) group.Alpha = 1;
        Owner.SetActive(true);
        // Over whatever panel or dialog is open.
        Owner.Transform.SetAsLastSibling();
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.UnscaledDeltaTime;
        if (group != null) group.Alpha = Math.Clamp(_left / FadeSeconds, 0, 1);
        if (_left <= 0) Owner.SetActive(false);
    }

    /// <summary>The toast: a soft dark pill with a white line, over the upper middle of the screen.</summary>
    public static HintToast Build(SceneObject canvas)
    {
        var root = UiFactory.Rect("hintToast", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(900, 120));
        var group = root.AddComponent(new CanvasGroup { Interactable = false, BlocksRaycasts = false });
        var pill = UiFactory.Image("hintPill", root, GameScene.S("ui_panel"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 120), GameScene.Tints.HintPill);
        pill.RaycastTarget = false;
        var text = GameScene.IslandText("hintText", root, "", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(860, 100), 40);
        text.RaycastTarget = false;
        var toast = root.AddComponent(new HintToast { hintText = text, group = group });
        root.SetActive(false);
        Current = toast;
        return toast;
    }
}

using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.FeverTime;

/// <summary>
/// Teaches the fever's gestures: the island's swipe does nothing to dancers, so a drag during fever
/// time that starts on empty ground shows a short hint that dancers are tapped or dragged onto
/// each other. Once a drag; not again while the last hint is still fresh.
/// </summary>
public sealed class FeverDragHint : Component
{
    public const string Hint = "おどるたぬきはタップ！\nドラッグで重ねると2匹まとめて";
    /// <summary>How far the finger must travel from an empty start, in world units, to count as a drag.</summary>
    public const float DragDistance = 0.6f;
    /// <summary>Seconds after a hint before another one.</summary>
    public const float QuietSeconds = 6f;

    private bool _watching, _said;
    private Vector2 _start;
    private float _quiet;

    /// <summary>How many hints this fever stage has shown (for the runner's state).</summary>
    public int Shown { get; private set; }

    protected override void Update()
    {
        if (_quiet > 0) _quiet -= Time.UnscaledDeltaTime;
        var gm = GameManager.instance;
        bool fever = gm is { IsFeverRunning: true } && gm.animalSpawner?.CurrentMode == AnimalSpawner.SpawnMode.FEVER;
        if (!fever || Input.TouchCount == 0)
        {
            _watching = false;
            return;
        }
        var t = Input.GetTouch(0);
        var world = Scene.Camera.ScreenToWorld(t.Position);
        if (t.Phase == TouchPhase.Began)
        {
            // Empty ground: neither a dancer, nor a button, nor anything else that takes the finger.
            _watching = Scene.Events.RaycastAll(t.Position) == null;
            _said = false;
            _start = world;
            return;
        }
        if (!_watching || _said || _quiet > 0) return;
        if (Vector2.Distance(world, _start) < DragDistance) return;
        _said = true;
        _quiet = QuietSeconds;
        Shown++;
        HintToast.Say(Hint);
    }
}

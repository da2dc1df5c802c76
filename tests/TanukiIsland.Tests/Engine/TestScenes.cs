using TanukiIsland.Engine;

namespace TanukiIsland.Tests.Engine;

/// <summary>A fresh scene made current, with the clock and the input reset, for the engine's own tests.</summary>
internal static class TestScenes
{
    public static Scene Fresh()
    {
        Time.Reset();
        Input.Reset();
        var s = new Scene();
        Scene.Current = s;
        return s;
    }
}

using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>The look of a button that cannot be used now: the grey the locked timers wear.</summary>
public static class DisabledLook
{
    public static readonly Color Grey = Color.Hex(AcronNumHeal.COLOR_CODE_BLACK);

    public static void Apply(Image? image, bool usable)
    {
        if (image != null) image.Color = usable ? Color.White : Grey;
    }

    public static bool IsGrey(Image? image) => image != null && image.Color.Equals(Grey);
}

/*
 * Draws the sleep dialog's picture and registers it as one 640 by 330 sprite. SleepPicture paints
 * the sky, stars, moon and hill clipped to a rounded frame, then the two tanukis and the letters
 * unclipped, and finally the frame's outline on top.
 */
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;
using static TanukiIsland.Game.Content.Art.TutorialArt;

namespace TanukiIsland.Game.Content.Art;

/// <summary>Colours of these pictures that the shared palette (<see cref="Pal"/>) does not have.</summary>
internal static class SleepColors
{
    public static readonly Color SkyLow = Color.Hex("#6A5A8E");
    public static readonly Color MoonShadow = Color.Hex("#4A3E6E");
    public static readonly Color Hill = Color.Hex("#5E7A58");
}

/// <summary>
/// The sleep dialog's picture: two tanukis dozing under the night sky.
/// </summary>
internal static class SleepArt
{
    /// <summary>Adds these sprites to the first-time screens' sheet.</summary>
    internal static void Add(SpriteDefs s)
    {
        s.Add("sleep_img", 640, 330, SleepPicture);
    }

    private static void SleepPicture(IVectorCanvas c)
    {
        var frame = RRect(4, 4, 632, 322, 28);
        c.Inside(frame, () =>
        {
            c.BeginPath(); c.AddRect(0, 0, 640, 330); c.FillLinear(0, 0, 0, 330, Pal.NightSky, SleepColors.SkyLow);
            for (int i = 0; i < 30; i++) c.Paint(Circle(Hash(i * 2 + 70) * 640, Hash(i * 2 + 71) * 180, 1.5f + Hash(i) * 2), Pal.Starlight.WithAlpha(0.7f), 0);
            c.Paint(Circle(520, 80, 40), Pal.Moonlight, 0);
            // This circle bites into the moon from the upper right. Its centre is about 22 pixels
            // away and its radius 36, so a crescent up to 26 pixels thick remains at the lower
            // left.
            c.Paint(Circle(540, 70, 36), SleepColors.MoonShadow, 0);
            c.Paint(Organic(320, 420, 420, 170, 3, 0.02f, 2, 36), SleepColors.Hill, 0);
        });
        Paint.Tanuki(c, 5, 250, 300, 200, "wait_02", 0.9f, eyes: "eyes_blink");
        Paint.Tanuki(c, 1, 400, 306, 170, "wait_01", 0.2f, faceRight: true, eyes: "eyes_blink");
        // The letters shrink from 54 to 40 to 30 as they climb to the right, so they seem to drift
        // away.
        c.DrawText("Z", 330, 120, 54, Pal.White, TextAlign.Center, 1, 8, Pal.Line);
        c.DrawText("z", 380, 80, 40, Pal.White, TextAlign.Center, 1, 7, Pal.Line);
        c.DrawText("z", 415, 52, 30, Pal.White, TextAlign.Center, 1, 6, Pal.Line);
        c.Outline(frame, 6);
    }
}

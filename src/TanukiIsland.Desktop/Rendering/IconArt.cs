using System.Runtime.InteropServices;
using SkiaSharp;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// The game's icon, drawn by our own code at any size (the window icon, the desktop entry's pictures and the
/// packaged builds' icon files): the classic brown tanuki's face with a leaf on its head, in front of the
/// island's dusk sky and sea, on a rounded tile. Drawn on a 512-unit square; below 48 px the sea, the leaf's
/// vein and the mouth are left out and the outlines get thicker, so that the face still reads at 16 px.
/// </summary>
public static class IconArt
{
    /// <summary>Sizes the icon is made in, smallest first.</summary>
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128, 256, 512 };

    // The game's palette, and the classic brown tanuki's own colours.
    private static readonly SKColor Outline = Sk(Pal.Line);
    private static readonly SKColor SkyTop = Sk(Pal.SkyTop);
    private static readonly SKColor SkyLow = Sk(Pal.SkyLow);
    private static readonly SKColor SeaDeep = Sk(Pal.SeaDeep);
    private static readonly SKColor SeaShallow = Sk(Pal.SeaShallow);
    private static readonly SKColor Sand = Sk(Pal.Sand);
    private static readonly SKColor Fur = SKColor.Parse("#A8784C");
    private static readonly SKColor FurShade = SKColor.Parse("#8E6440");
    private static readonly SKColor Light = SKColor.Parse("#F7E6C6");
    private static readonly SKColor Mask = Sk(Pal.Line);
    private static readonly SKColor EyeInk = SKColor.Parse("#2A1A12");
    private static readonly SKColor Nose = SKColor.Parse("#3A251A");
    private static readonly SKColor Blush = Sk(Pal.Blush);
    private static readonly SKColor Leaf = Sk(Pal.Leaf);
    private static readonly SKColor LeafDark = Sk(Pal.LeafDark);
    private static readonly SKColor Glow = Sk(Pal.Glow);

    private static SKColor Sk(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>The icon as <paramref name="size"/> × <paramref name="size"/> pixels of straight RGBA, row by row from the top.</summary>
    public static byte[] RenderRgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 4096);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"no drawing surface of {size} px");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / 512f);
        Draw(canvas, size);
        canvas.Flush();

        var px = new byte[size * size * 4];
        var straight = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(px, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(straight, handle.AddrOfPinnedObject(), size * 4, 0, 0))
                throw new InvalidOperationException("the icon's pixels could not be read back");
        }
        finally { handle.Free(); }
        return px;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] RenderPng(int size)
    {
        var rgba = RenderRgba(size);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("the icon could not be encoded as PNG");
        return data.ToArray();
    }

    private static void Draw(SKCanvas c, int size)
    {
        bool small = size < 48;
        // At 16 to 24 px the face fills the tile and the tile loses its outline: every pixel goes to the face.
        bool tiny = size <= 24;
        // Outline width in icon units: about 12 at full size, never thinner than ~1.1 px on the screen.
        float px = 512f / size;
        float line = Math.Max(small ? 20f : 12f, 1.1f * px);

        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Outline, StrokeWidth = line,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };

        // The tile: dusk sky, the sea along the bottom, a soft glow of the bonfire behind the tanuki.
        float inset = tiny ? 0 : small ? 8 : 14, radius = small ? 120 : 110;
        var tile = new SKRoundRect(new SKRect(inset, inset, 512 - inset, 512 - inset), radius);
        c.Save();
        c.ClipRoundRect(tile, SKClipOperation.Intersect, antialias: true);
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 420), new[] { SkyTop, SkyLow }, SKShaderTileMode.Clamp))
        {
            fill.Shader = sky;
            c.DrawRect(0, 0, 512, 512, fill);
            fill.Shader = null;
        }
        if (!small)
        {
            using (var glow = SKShader.CreateRadialGradient(new SKPoint(256, 470), 260, new[] { Glow.WithAlpha(150), Glow.WithAlpha(0) }, SKShaderTileMode.Clamp))
            {
                fill.Shader = glow;
                c.DrawRect(0, 200, 512, 312, fill);
                fill.Shader = null;
            }
            using var seaB = new SKPathBuilder();
            seaB.MoveTo(0, 402);
            seaB.CubicTo(90, 386, 170, 416, 256, 402);
            seaB.CubicTo(342, 388, 420, 416, 512, 400);
            seaB.LineTo(512, 512); seaB.LineTo(0, 512); seaB.Close();
            using (var water = SKShader.CreateLinearGradient(new SKPoint(0, 400), new SKPoint(0, 512), new[] { SeaShallow, SeaDeep }, SKShaderTileMode.Clamp))
            {
                fill.Shader = water;
                using var sea = seaB.Detach();
                c.DrawPath(sea, fill);
                fill.Shader = null;
            }
            fill.Color = SKColors.White.WithAlpha(180);
            c.DrawOval(new SKRect(60, 420, 150, 432), fill);
            c.DrawOval(new SKRect(370, 424, 450, 436), fill);
            fill.Color = Sand;
            c.DrawOval(new SKRect(96, 440, 416, 560), fill);
        }
        c.Restore();
        if (!tiny)
        {
            stroke.StrokeWidth = line * 0.9f;
            c.DrawRoundRect(tile, stroke);
            stroke.StrokeWidth = line;
        }
        c.Save();
        if (tiny) c.Scale(1.16f, 1.16f, 256, 330);

        // Ears: small and round, dark inside, set wide on the head.
        float earR = small ? 58 : 52;
        foreach (float ex in new[] { 146f, 366f })
        {
            fill.Color = Fur;
            c.DrawCircle(ex, 170, earR, fill);
            c.DrawCircle(ex, 170, earR, stroke);
            fill.Color = Mask;
            c.DrawCircle(ex + (ex < 256 ? 5 : -5), 178, earR * 0.56f, fill);
        }

        // The head: round on top, widening into the fluffy cheek ruff of a raccoon dog.
        using var headB = new SKPathBuilder();
        headB.MoveTo(256, 160);
        headB.CubicTo(360, 160, 420, 214, 428, 282);
        headB.LineTo(470, 330);
        headB.LineTo(432, 346);
        headB.LineTo(458, 384);
        headB.LineTo(406, 392);
        headB.CubicTo(372, 436, 318, 452, 256, 452);
        headB.CubicTo(194, 452, 140, 436, 106, 392);
        headB.LineTo(54, 384);
        headB.LineTo(80, 346);
        headB.LineTo(42, 330);
        headB.LineTo(84, 282);
        headB.CubicTo(92, 214, 152, 160, 256, 160);
        headB.Close();
        using var head = headB.Detach();
        using (var furShader = SKShader.CreateLinearGradient(new SKPoint(0, 170), new SKPoint(0, 450), new[] { Fur, tiny ? Fur : FurShade }, SKShaderTileMode.Clamp))
        {
            fill.Shader = furShader;
            c.DrawPath(head, fill);
            fill.Shader = null;
        }
        c.Save();
        c.ClipPath(head, SKClipOperation.Intersect, antialias: true);
        // The light lower face: cheeks, muzzle and chin in one cream shape rising to a point between the eyes.
        using (var faceB = new SKPathBuilder())
        {
            faceB.MoveTo(256, 262);
            faceB.CubicTo(286, 262, 300, 300, 330, 318);
            faceB.CubicTo(380, 344, 440, 320, 480, 340);
            faceB.LineTo(480, 480); faceB.LineTo(32, 480); faceB.LineTo(32, 340);
            faceB.CubicTo(72, 320, 132, 344, 182, 318);
            faceB.CubicTo(212, 300, 226, 262, 256, 262);
            faceB.Close();
            using var face = faceB.Detach();
            fill.Color = Light;
            c.DrawPath(face, fill);
        }
        // The mask: a dark band around each eye that droops towards the cheek.
        foreach (int side in new[] { -1, 1 })
        {
            using var mB = new SKPathBuilder();
            mB.MoveTo(256 + side * 18, 270);
            mB.CubicTo(256 + side * 40, 236, 256 + side * 120, 232, 256 + side * 146, 272);
            mB.CubicTo(256 + side * 168, 306, 256 + side * 150, 364, 256 + side * 112, 366);
            mB.CubicTo(256 + side * 78, 368, 256 + side * 52, 330, 256 + side * 30, 312);
            mB.CubicTo(256 + side * 12, 298, 256 + side * 8, 286, 256 + side * 18, 270);
            mB.Close();
            using var m = mB.Detach();
            fill.Color = Mask;
            c.DrawPath(m, fill);
        }
        // Light brows over the mask.
        if (!small)
        {
            fill.Color = Light.WithAlpha(230);
            c.DrawOval(new SKRect(256 - 126, 206, 256 - 66, 234), fill);
            c.DrawOval(new SKRect(256 + 66, 206, 256 + 126, 234), fill);
            fill.Color = Blush.WithAlpha(150);
            c.DrawOval(new SKRect(104, 376, 160, 402), fill);
            c.DrawOval(new SKRect(352, 376, 408, 402), fill);
        }
        c.Restore();
        c.DrawPath(head, stroke);

        // Eyes: shiny dots, each with a big white catch-light (at the smallest sizes the light alone).
        foreach (int side in new[] { -1, 1 })
        {
            float ex = 256 + side * 82, ey = 298;
            if (small)
            {
                fill.Color = SKColors.White;
                c.DrawCircle(ex - side * 4, ey - 6, tiny ? 34 : 26, fill);
            }
            else
            {
                fill.Color = EyeInk;
                c.DrawOval(new SKRect(ex - 22, ey - 26, ex + 22, ey + 26), fill);
                fill.Color = SKColors.White;
                c.DrawCircle(ex - 7, ey - 10, 10, fill);
                c.DrawCircle(ex + 8, ey + 10, 4.5f, fill);
            }
        }

        // Nose and mouth.
        using (var noseB = new SKPathBuilder())
        {
            noseB.MoveTo(226, 344);
            noseB.CubicTo(236, 330, 276, 330, 286, 344);
            noseB.CubicTo(290, 356, 270, 376, 256, 376);
            noseB.CubicTo(242, 376, 222, 356, 226, 344);
            noseB.Close();
            using var nose = noseB.Detach();
            if (small) nose.Transform(SKMatrix.CreateScale(1.4f, 1.4f, 256, 352));
            fill.Color = Nose;
            c.DrawPath(nose, fill);
        }
        if (!small)
        {
            fill.Color = SKColors.White.WithAlpha(200);
            c.DrawOval(new SKRect(240, 340, 258, 349), fill);
            using var mouthB = new SKPathBuilder();
            mouthB.MoveTo(256, 376);
            mouthB.LineTo(256, 390);
            mouthB.MoveTo(224, 394);
            mouthB.QuadTo(240, 410, 256, 390);
            mouthB.QuadTo(272, 410, 288, 394);
            stroke.StrokeWidth = line * 0.7f;
            using var mouth = mouthB.Detach();
            c.DrawPath(mouth, stroke);
            stroke.StrokeWidth = line;
        }

        // The leaf on the head: the tanuki's trick.
        c.Save();
        c.RotateDegrees(-24, 262, 160);
        using (var leafB = new SKPathBuilder())
        {
            leafB.MoveTo(262, 92);
            leafB.CubicTo(316, 114, 318, 182, 262, 218);
            leafB.CubicTo(206, 182, 208, 114, 262, 92);
            leafB.Close();
            using var leaf = leafB.Detach();
            fill.Color = Leaf;
            c.DrawPath(leaf, fill);
            c.DrawPath(leaf, stroke);
            if (!small)
            {
                stroke.Color = LeafDark;
                stroke.StrokeWidth = line * 0.6f;
                c.DrawLine(262, 112, 262, 228, stroke);
                c.DrawLine(262, 148, 284, 134, stroke);
                c.DrawLine(262, 176, 242, 160, stroke);
                stroke.Color = Outline;
                stroke.StrokeWidth = line;
            }
            else
            {
                stroke.StrokeWidth = line * 0.8f;
                c.DrawLine(262, 218, 262, 236, stroke);
            }
        }
        c.Restore();
        c.Restore();
    }
}

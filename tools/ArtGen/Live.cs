using SkiaSharp;

namespace ArtGen;

/// <summary>The live features' art: the attendance dial with its arrow, and the advert mission's row.</summary>
internal static class Live
{
    public static void All(string root)
    {
        Dial(root);
        Arrow(root);
        MissionRow(root);
    }

    // Three sectors, centred where the arrow points on each weekday: head at 11 o'clock, top at 3, legs at 7.
    private static void Dial(string root)
    {
        const int size = 260;
        const float cx = size / 2f;
        const float cy = size / 2f;
        const float r = 118f;
        using var img = new Img(size, size);
        var c = img.C;
        using (var rim = G.Circle(cx, cy, r + 6))
        {
            G.Shape(c, rim, Ui.Wood, 5, false, 0.2f);
        }

        (float Centre, SKColor Col)[] sectors = [(-120f, G.Pink), (0f, G.Teal), (120f, G.Purple)];
        foreach (var (centre, col) in sectors)
        {
            // Skia's angles run clockwise from 3 o'clock; the arrow's from 12 o'clock.
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            wedge.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), centre - 60f, 120f, false);
            wedge.Close();
            G.Shape(c, wedge, col, 4, false, 0.15f);
            var a = (centre - 90f + 90f) * MathF.PI / 180f;
            var ix = cx + (MathF.Cos(a) * r * 0.58f);
            var iy = cy + (MathF.Sin(a) * r * 0.58f);
            Icon(c, ix, iy, centre);
        }

        using (var hub = G.Circle(cx, cy, 20))
        {
            G.Shape(c, hub, G.Gold, 4);
        }

        G.Save(img, root, "UI/attend_dial.png");
    }

    // A hat, a shirt or a pair of trousers, by sector.
    private static void Icon(SKCanvas c, float x, float y, float sector)
    {
        if (sector < -60f)
        {
            using var crown = G.Poly(x - 24, y + 8, x - 20, y - 16, x - 8, y - 4, x, y - 22, x + 8, y - 4, x + 20, y - 16, x + 24, y + 8);
            G.Shape(c, G.Rounded(crown, 3), G.Yellow, 3.5f);
            using var band = G.RRect(x - 26, y + 6, 52, 12, 5);
            G.Shape(c, band, G.Orange, 3.5f);
        }
        else if (sector < 60f)
        {
            using var shirt = G.Poly(x - 12, y - 20, x - 28, y - 10, x - 22, y + 2, x - 14, y - 2, x - 14, y + 22, x + 14, y + 22, x + 14, y - 2, x + 22, y + 2, x + 28, y - 10, x + 12, y - 20, x, y - 12);
            G.Shape(c, G.Rounded(shirt, 3), G.White, 3.5f);
        }
        else
        {
            using var legs = G.Poly(x - 18, y - 20, x + 18, y - 20, x + 20, y + 22, x + 4, y + 22, x, y - 2, x - 4, y + 22, x - 20, y + 22);
            G.Shape(c, G.Rounded(legs, 3), G.Blue, 3.5f);
        }
    }

    // Pointing up from the image centre, so turning the image about its centre swings the tip round the dial.
    private static void Arrow(string root)
    {
        const int w = 60;
        const int h = 220;
        using var img = new Img(w, h);
        using var arrow = G.Poly(w / 2f, 8, (w / 2f) + 22, 48, (w / 2f) + 9, 44, (w / 2f) + 7, h / 2f, (w / 2f) - 7, h / 2f, (w / 2f) - 9, 44, (w / 2f) - 22, 48);
        G.Shape(img.C, G.Rounded(arrow, 4), G.Red, 4);
        G.Save(img, root, "UI/attend_arrow.png");
    }

    // A long cream row with a film-strip edge on the left, for one advert mission.
    private static void MissionRow(string root)
    {
        const int w = 720;
        const int h = 120;
        using var img = new Img(w, h);
        var c = img.C;
        using var back = G.RRect(4, 4, w - 8, h - 8, 22);
        G.Shape(c, back, Ui.Cream, 4.5f, false, 0.06f);
        using var strip = G.RRect(14, 14, 26, h - 28, 8);
        G.Shape(c, strip, G.Dark, 3, false, 0.1f);
        using var hole = G.Fill(Ui.Cream);
        for (var y = 22f; y < h - 24; y += 18f)
        {
            c.DrawRoundRect(21, y, 12, 9, 3, 3, hole);
        }

        G.Save(img, root, "UI/mission_row.png");
    }
}

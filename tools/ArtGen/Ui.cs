/*
 * Paints the interface pieces as PNGs under UI/ and Item/. All is the entry point and calls a
 * method for each piece or family; each image has its own canvas, is painted from back to front
 * and saved, so the calls do not depend on their order. Panel, Button, Tab, Bar and Frame are
 * templates that take sizes, colours or a state. Cream, Wood and GradeCol keep the colours
 * consistent between them, and Live uses the first two as well.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The UI kit: panels, buttons, bars, badges, the loading screen, tutorial pieces and card and item frames.</summary>
internal static class Ui
{
    public static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC);
    public static readonly SKColor Wood = new(0xE0, 0x9A, 0x52);
    /// <summary>
    /// Indexed by grade, 0 to 4. Cards and ItemFrames both loop to a fixed 5, so a sixth grade
    /// needs those limits raised too, and a shorter array would make them throw.
    /// </summary>
    public static readonly SKColor[] GradeCol = [new(0xA8, 0xB0, 0xBC), G.Green, G.Blue, G.Purple, G.Gold];

    public static void All(string root)
    {
        Panel(root, "UI/panel.png", 480, 360, Wood, Cream);
        Panel(root, "UI/panel_small.png", 240, 180, Wood, Cream);
        Panel(root, "UI/panel_dark.png", 480, 360, new SKColor(0x5A, 0x4A, 0x7A), new SKColor(0x3A, 0x2E, 0x52));
        Panel(root, "UI/slot.png", 140, 140, new SKColor(0xC9, 0x8A, 0x4E), new SKColor(0xFF, 0xE8, 0xC0));
        Popup(root);
        foreach (var (name, col) in new[] { ("green", G.Green), ("blue", G.Blue), ("red", G.Red), ("grey", G.Grey), ("yellow", G.Yellow) })
        {
            Button(root, $"UI/btn_{name}.png", col, false);
            Button(root, $"UI/btn_{name}_pressed.png", col, true);
        }
        Close(root);
        Tab(root, "UI/tab_on.png", G.Yellow, 0);
        Tab(root, "UI/tab_off.png", new SKColor(0xC9, 0x8A, 0x4E), 8);
        using (var img = new Img(36, 36))
        {
            using var dot = G.Circle(18, 18, 13);
            G.Shape(img.C, dot, G.Red, 4);
            G.Save(img, root, "UI/red_dot.png");
        }
        Bar(root, "UI/gauge_frame.png", "UI/gauge_fill.png", 400, 48, G.Orange);
        Bar(root, "UI/progress_frame.png", "UI/progress_fill.png", 300, 34, G.Green);
        Bar(root, "UI/hpbar_frame.png", "UI/hpbar_fill.png", 120, 22, G.Red);
        Switch(root);
        Loading(root);
        Tutorial(root);
        Cards(root);
        ItemFrames(root);
        ItemCells(root);
    }

    // The item grid's cell backgrounds, the mask over an item not owned, and the crafting toggle's two faces.
    private static void ItemCells(string root)
    {
        Panel(root, "UI/cell_equip.png", 140, 140, G.Shade(G.Green, 0.25f), G.Light(G.Green, 0.55f));
        Panel(root, "UI/cell_bonus.png", 140, 140, G.Shade(G.Orange, 0.2f), G.Light(G.Orange, 0.5f));
        Panel(root, "UI/cell_ss.png", 140, 140, G.Shade(G.Gold, 0.2f), G.Light(G.Gold, 0.6f));
        using (var img = new Img(140, 140))
        {
            using var box = G.RRect(6, 6, 128, 128, 22);
            G.Flat(img.C, box, new SKColor(0x1E, 0x16, 0x2A, 170));
            using var body = G.RRect(50, 66, 40, 32, 6);
            G.Shape(img.C, body, G.Silver, 4, false);
            using var hoop = G.Stroke(G.Silver, 7);
            // The sweep starts at 9 o'clock and runs 180 degrees clockwise, so only the top half
            // of the oval is drawn, as the hoop of a padlock.
            img.C.DrawArc(new SKRect(56, 44, 84, 78), 180, 180, false, hoop);
            G.Save(img, root, "UI/cell_mask.png");
        }

        foreach (var (name, col, craft) in new[] { ("toggle_make", G.Blue, true), ("toggle_equip", G.Green, false) })
        {
            using var img = new Img(120, 120);
            var c = img.C;
            using var disc = G.Circle(60, 60, 52);
            G.Shape(c, disc, col, 5);
            if (craft)
            {
                // A hammer: head and handle.
                using var handle = G.RRect(56, 44, 12, 56, 5);
                // The handle goes first, so the head covers its top 10 pixels.
                G.Shape(c, handle, G.Brown, 4, false);
                using var head = G.RRect(30, 28, 64, 26, 8);
                G.Shape(c, head, G.Silver, 4, false);
            }
            else
            {
                // A shirt: what is worn.
                using var shirt = new SKPath();
                shirt.MoveTo(40, 34);
                shirt.LineTo(52, 30);
                shirt.LineTo(60, 38);
                shirt.LineTo(68, 30);
                shirt.LineTo(80, 34);
                shirt.LineTo(94, 50);
                shirt.LineTo(84, 58);
                shirt.LineTo(80, 54);
                shirt.LineTo(80, 90);
                shirt.LineTo(40, 90);
                shirt.LineTo(40, 54);
                shirt.LineTo(36, 58);
                shirt.LineTo(26, 50);
                shirt.Close();
                G.Shape(c, shirt, G.White, 4, false);
            }

            G.Save(img, root, "UI/" + name + ".png");
        }
    }

    /// <summary>
    /// The inner sheet is inset by 18 and the border by 4, which leaves a 14 pixel frame at any
    /// size. Both sides must exceed 36 for the inner sheet to have an area, and the highlight needs
    /// a width above 68 to run from left to right.
    /// </summary>
    public static void Panel(string root, string rel, int w, int h, SKColor border, SKColor inner)
    {
        using var img = new Img(w, h);
        var c = img.C;
        using var outer = G.RRect(4, 4, w - 8, h - 8, 28);
        G.Shape(c, outer, border, 5, false, 0.2f);
        using var inside = G.RRect(18, 18, w - 36, h - 36, 18);
        G.Shape(c, inside, inner, 3.5f, false, 0.05f);
        using var shine = G.Stroke(new SKColor(255, 255, 255, 110), 4);
        c.DrawLine(34, 12, w - 34, 12, shine);
        G.Save(img, root, rel);
    }

    private static void Popup(string root)
    {
        using var img = new Img(760, 520);
        var c = img.C;
        using (var sh = G.Fill(new SKColor(0, 0, 0, 60)))
        {
            // The shadow reaches 4 pixels right of the frame and 8 below it, so only those edges
            // show once the frame is painted.
            c.DrawRoundRect(14, 58, 740, 456, 36, 36, sh);
        }
        using var outer = G.RRect(6, 46, 744, 460, 36);
        G.Shape(c, outer, G.Blue, 6, false, 0.2f);
        using var inside = G.RRect(24, 100, 708, 388, 22);
        G.Shape(c, inside, Cream, 4, false, 0.05f);
        // Title ribbon.
        using var ribbon = new SKPath();
        // The ribbon is centred at x 380, half the canvas width. It spans y 8 to 80, so it crosses
        // the frame's top edge at 46 and ends 20 pixels above the cream area.
        ribbon.MoveTo(170, 8);
        ribbon.LineTo(590, 8);
        ribbon.LineTo(620, 42);
        ribbon.LineTo(590, 80);
        ribbon.LineTo(170, 80);
        ribbon.LineTo(140, 42);
        ribbon.Close();
        G.Shape(c, ribbon, G.Yellow, 5);
        G.Save(img, root, "UI/popup_frame.png");
    }

    private static void Button(string root, string rel, SKColor col, bool pressed)
    {
        using var img = new Img(240, 100);
        var c = img.C;
        // The two offsets work together: the base is at 4 + 10 = 14 when up and at 12 + 3 = 15
        // when pressed, so swapping the images moves the face down 8 pixels while the base stays
        // almost still. The base ends at y 95 at the lowest, on a canvas 100 high.
        var drop = pressed ? 3f : 10f;
        var top = pressed ? 12f : 4f;
        using var baseP = G.RRect(4, top + drop, 232, 80, 30);
        G.Shape(c, baseP, G.Shade(col, 0.35f), 5, false);
        using var face = G.RRect(4, top, 232, 80, 30);
        G.Shape(c, face, pressed ? G.Shade(col, 0.08f) : col, 5, true, 0.22f);
        G.Save(img, root, rel);
    }

    private static void Close(string root)
    {
        using var img = new Img(84, 84);
        var c = img.C;
        using var b = G.Circle(42, 42, 36);
        G.Shape(c, b, G.Red, 5);
        G.Line(c, 28, 28, 56, 56, G.Ink, 14);
        G.Line(c, 56, 28, 28, 56, G.Ink, 14);
        // Both ink strokes come before both white ones. Finishing one stroke at a time would let
        // the second one's ink cut across the first one's white.
        G.Line(c, 28, 28, 56, 56, G.White, 8);
        G.Line(c, 56, 28, 28, 56, G.White, 8);
        G.Save(img, root, "UI/btn_close.png");
    }

    private static void Tab(string root, string rel, SKColor col, float sink)
    {
        using var img = new Img(200, 76);
        using var p = new SKPath();
        // The shape runs to y 100 on a canvas 76 high and the clip cuts it at 72, so only the top
        // corners are round and the foot is straight. A sink of 8 lowers the top edge and leaves
        // the foot where it is.
        p.AddRoundRect(new SKRect(4, 4 + sink, 196, 100), 22, 22);
        img.C.Save();
        img.C.ClipRect(new SKRect(0, 0, 200, 72));
        G.Shape(img.C, p, col, 5, true, 0.2f);
        img.C.Restore();
        // Drawn after the Restore, because the clip at 72 would remove the lower half of this
        // line.
        G.Line(img.C, 0, 72, 200, 72, G.Ink, 5);
        G.Save(img, root, rel);
    }

    private static void Bar(string root, string frameRel, string fillRel, int w, int h, SKColor col)
    {
        // Whole-number division with minimums of 6 and 5. The 400 by 48 bar gets 12 and 9, hence a
        // 376 by 30 fill; the 120 by 22 bar would get 5 and 4 but is held at 6 and 5, hence 108 by
        // 12. Code that places the fill must use the same numbers.
        var ix = Math.Max(6, h / 4);
        var iy = Math.Max(5, h / 5);
        using (var img = new Img(w, h))
        {
            using var frame = G.RRect(3, 3, w - 6, h - 6, (h - 6) / 2f);
            G.Shape(img.C, frame, G.Dark, 5, false);
            using var well = G.RRect(ix, iy, w - (2 * ix), h - (2 * iy), (h - (2 * iy)) / 2f);
            G.Flat(img.C, well, new SKColor(0x1E, 0x16, 0x2A));
            G.Save(img, root, frameRel);
        }
        // The fill matches the frame's inner well exactly, so it can be laid at (ix, iy) and scaled in x.
        using (var img = new Img(w - (2 * ix), h - (2 * iy)))
        {
            using var fill = G.RRect(0, 0, w - (2 * ix), h - (2 * iy), (h - (2 * iy)) / 2f);
            G.Shape(img.C, fill, col, 0, true, 0.3f);
            G.Save(img, root, fillRel);
        }
    }

    // An on/off switch: a pill track in each state and a round knob that slides along it.
    private static void Switch(string root)
    {
        foreach (var (rel, col) in new[] { ("UI/switch_on.png", G.Green), ("UI/switch_off.png", G.Grey) })
        {
            using var img = new Img(200, 100);
            using var track = G.RRect(4, 4, 192, 92, 46);
            G.Shape(img.C, track, col, 6, false, 0.25f);
            using var well = G.RRect(16, 16, 168, 68, 34);
            G.Flat(img.C, well, G.Shade(col, 0.18f));
            G.Save(img, root, rel);
        }

        using var knob = new Img(90, 90);
        // The ball is 78 across, so it overlaps the 68 pixel well by 5 on each side yet stays
        // inside the 92 pixel track.
        using var ball = G.Circle(45, 45, 39);
        G.Shape(knob.C, ball, G.White, 5, true, 0.2f);
        G.Save(knob, root, "UI/switch_knob.png");
    }

    private static void Loading(string root)
    {
        using var img = new Img(1280, 720);
        var c = img.C;
        using (var sky = new SKPaint())
        {
            // The furthest corner is about 749 pixels from the centre, inside the 820 radius, so
            // the sky does not quite reach the darker blue.
            sky.Shader = SKShader.CreateRadialGradient(new SKPoint(640, 330), 820, [new SKColor(0x8E, 0xD8, 0xFF), new SKColor(0x4D, 0x7E, 0xE8)], null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 1280, 720, sky);
        }
        using (var rays = G.Star(640, 300, 18, 900, 400, 0))
        {
            G.Flat(c, rays, new SKColor(255, 255, 255, 40));
        }
        // The big bomb behind the title.
        G.Glow(c, 640, 250, 230, new SKColor(0xFF, 0xF0, 0xA0, 160));
        using var ball = G.Circle(640, 270, 150);
        G.Shape(c, ball, G.Dark, 9);
        // The cap spans y 96 to 146, over the top of the ball at 120, so the two look joined. The
        // fuse then starts from the cap's upper edge.
        using var cap = G.RRect(590, 96, 100, 50, 12);
        G.Shape(c, cap, G.Grey, 7);
        using var fuse = new SKPath();
        fuse.MoveTo(640, 96);
        fuse.QuadTo(670, 40, 730, 52);
        using (var s = G.Stroke(G.Brown, 12))
        {
            c.DrawPath(fuse, s);
        }
        G.Glow(c, 736, 50, 60, new SKColor(0xFF, 0xD0, 0x40, 230));
        using var spark = G.SoftStar(736, 50, 8, 40, 16, 3);
        G.Shape(c, spark, G.Yellow, 5);
        G.Title(c, root, "Bomb Lanes", 640, 470, 150, G.Yellow, 26);
        G.Save(img, root, "UI/loading.png");

        using var dot = new Img(32, 32);
        using var d = G.Circle(16, 16, 11);
        G.Shape(dot.C, d, G.White, 4, false);
        G.Save(dot, root, "UI/loading_dot.png");
    }

    private static void Tutorial(string root)
    {
        using (var img = new Img(300, 300))
        {
            Allies.Narrator(img.C);
            G.Save(img, root, "UI/narrator.png");
        }
        using (var img = new Img(130, 130))
        {
            var c = img.C;
            // Pointing hand, finger up-left.
            using var palm = G.RRect(44, 56, 62, 58, 22);
            using var finger = G.RRect(44, 8, 24, 70, 12);
            using var thumb = G.RRect(22, 62, 36, 22, 11);
            // Finger and thumb come first, so the palm covers the outlines where they join it, and
            // the cuff in turn covers the palm's lower edge.
            G.Shape(c, finger, G.White, 5, false);
            G.Shape(c, thumb, G.White, 5, false);
            G.Shape(c, palm, G.White, 5, false);
            using var cuff = G.RRect(50, 106, 52, 18, 6);
            G.Shape(c, cuff, G.Blue, 4, false);
            G.Save(img, root, "UI/tutorial_hand.png");
        }
        using (var img = new Img(120, 120))
        {
            // The first point is the tip, at y 112, so the arrow points down.
            using var a = G.Poly(60, 112, 108, 56, 78, 56, 78, 8, 42, 8, 42, 56, 12, 56);
            G.Shape(img.C, a, G.Yellow, 6);
            G.Save(img, root, "UI/tutorial_arrow.png");
        }
    }

    private static void Cards(string root)
    {
        for (var g = 0; g < 5; g++)
        {
            using var img = new Img(200, 280);
            var c = img.C;
            using var outer = G.RRect(5, 5, 190, 270, 20);
            G.Shape(c, outer, GradeCol[g], 5, false, 0.25f);
            using var inner = G.RRect(18, 18, 164, 196, 12);
            G.Shape(c, inner, new SKColor(0xFF, 0xFA, 0xEE), 4, false, 0.05f);
            using var plate = G.RRect(18, 226, 164, 38, 10);
            G.Shape(c, plate, G.Shade(GradeCol[g], 0.3f), 4, false);
            // Draws g + 1 stars, 24 apart and centred on x 100: grade 2 has them at 76, 100 and
            // 124, and grade 4 runs from 52 to 148. They sit across the top edge of the inner
            // card.
            for (var s = 0; s <= g; s++)
            {
                using var st = G.Star(100 - (g * 12) + (s * 24), 18, 5, 11, 5);
                G.Shape(c, st, G.Yellow, 3, false);
            }
            G.Save(img, root, $"UI/card_frame_{g}.png");
        }
        using (var img = new Img(200, 280))
        {
            using var outer = G.RRect(5, 5, 190, 270, 20);
            G.Shape(img.C, outer, G.Blue, 5, false, 0.25f);
            using var q = G.TextPath(root, "?", 100, 176, 130);
            // The stroke is centred on the glyph's edge and the yellow fill then covers its inner
            // half, so 5 of the 10 pixels remain as an outline.
            using (var s = G.Stroke(G.Ink, 10))
            {
                img.C.DrawPath(q, s);
            }
            G.Flat(img.C, q, G.Yellow);
            G.Save(img, root, "UI/card_back.png");
        }
    }

    private static void ItemFrames(string root)
    {
        for (var g = 0; g < 5; g++)
        {
            // Grades 3 and 4 get the glow. The number in the file name is the same grade index as
            // in the card frames.
            Frame(root, $"Item/frame_{g}.png", GradeCol[g], g >= 3);
        }
        Frame(root, "Item/frame_default.png", new SKColor(0xC9, 0x8A, 0x4E), false);
    }

    private static void Frame(string root, string rel, SKColor col, bool glow)
    {
        using var img = new Img(128, 128);
        var c = img.C;
        if (glow)
        {
            // Painted before the frame, which starts 6 pixels in, so only the light around its
            // edges and corners stays visible.
            G.Glow(c, 64, 64, 64, G.A(G.Light(col, 0.3f), 160));
        }
        using var outer = G.RRect(6, 6, 116, 116, 20);
        G.Shape(c, outer, col, 5, false, 0.25f);
        using var inner = G.RRect(16, 16, 96, 96, 14);
        G.Shape(c, inner, G.Mix(Cream, col, 0.15f), 3, false, 0.05f);
        G.Save(img, root, rel);
    }
}

/*
 * Draws the UI pictures in code and hands each one to G.Save under the name "UI/<name>.png". All
 * stores the output root in a static field and then runs straight through the set, so that field
 * must be filled before Icon, Chest or a captioned lambda runs. Icon gives each lambda its own 100
 * by 100 image and saves it, while Chest makes and saves a 200 by 180 image itself. The other
 * helpers only paint on the canvas they receive, in that canvas's coordinates. Later calls cover
 * earlier ones, so the order of the statements decides what lies in front.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Named UI sprites the code looks up (currencies, chests, boosts) and the menu icons.</summary>
internal static class Icons
{
    /// <summary>
    /// Written by All alone and read by the save calls and the captioned lambdas. It is one static
    /// value, so two overlapping runs of All with different roots would mix their output.
    /// </summary>
    private static string _root = "";

    /// <summary>
    /// Coordinates in the lambdas are absolute positions on Icon's 100 by 100 canvas, with y
    /// growing downwards. The first argument of Icon and Chest becomes the file name, so renaming
    /// one changes the path of the picture.
    /// </summary>
    public static void All(string root)
    {
        _root = root;
        Icon("gold0", c => Coin(c, 50, 52, 34));
        Icon("gold1", c =>
        {
            Coin(c, 34, 64, 24);
            Coin(c, 66, 64, 24);
            // Drawn last so it lies over the lower pair: its centre is about 29 from theirs, while
            // the radii add up to 50.
            Coin(c, 50, 40, 26);
        });
        Icon("jem0", c => Gem(c, 50, 52, 36, G.Pink));
        Icon("jem1", c =>
        {
            Gem(c, 32, 62, 24, G.Blue);
            Gem(c, 70, 62, 24, G.Green);
            Gem(c, 50, 42, 30, G.Pink);
        });
        Icon("wood", c =>
        {
            Log(c, 18, 58, 64);
            Log(c, 26, 34, 56);
        });
        Icon("token", c => Token(c, G.Blue, false));
        Icon("cToken", DemonStone);
        Icon("ad", c =>
        {
            using var tv = G.RRect(8, 20, 84, 62, 14);
            G.Shape(c, tv, G.Purple, 5);
            using var play = G.Poly(40, 36, 66, 51, 40, 66);
            G.Shape(c, play, G.White, 3.5f, false);
            G.Title(c, _root, "AD", 78, 94, 26, G.Yellow, 6);
        });
        Icon("auto", c =>
        {
            Cycle(c, G.Green);
            G.Title(c, _root, "A", 50, 64, 40, G.White, 7);
        });
        Icon("speed", c =>
        {
            using var a1 = G.Poly(12, 24, 48, 50, 12, 76);
            // Starts at x 46, two units before the first triangle's tip at 48, and is drawn
            // second, so the pair reads as one overlapping sign.
            using var a2 = G.Poly(46, 24, 82, 50, 46, 76);
            G.Shape(c, a1, G.Orange, 5);
            G.Shape(c, a2, G.Orange, 5);
            G.Title(c, _root, "x1.5", 70, 96, 24, G.White, 5);
        });
        Icon("gotcha_Bonus", c =>
        {
            using var burst = G.SoftStar(50, 50, 12, 46, 34, 3);
            G.Shape(c, burst, G.Red, 5);
            G.Title(c, _root, "BONUS", 50, 58, 22, G.Yellow, 5);
        });
        Chest("box_normal_closed", G.Brown, G.Silver, false);
        Chest("box_normal_open", G.Brown, G.Silver, true);
        Chest("box_premium_closed", G.Purple, G.Gold, false);
        Chest("box_premium_open", G.Purple, G.Gold, true);

        Icon("icon_settings", c =>
        {
            using var gear = G.Star(50, 50, 8, 42, 32, 0);
            G.Shape(c, gear, G.Grey, 5);
            using var hole = G.Circle(50, 50, 13);
            G.Shape(c, hole, G.Dark, 4, false);
        });
        Icon("icon_mail", c =>
        {
            using var env = G.RRect(8, 22, 84, 58, 10);
            G.Shape(c, env, G.White, 5);
            // Left open on purpose of the shape: stroking three points gives a V without a line
            // along the top. Its low point (50, 56) is also the centre of the seal, so move both
            // together.
            using var flap = new SKPath();
            flap.MoveTo(12, 26);
            flap.LineTo(50, 56);
            flap.LineTo(88, 26);
            using var s = G.Stroke(G.Ink, 5);
            c.DrawPath(flap, s);
            using var seal = G.Circle(50, 56, 9);
            G.Shape(c, seal, G.Red, 3, false);
        });
        Icon("icon_ranking", c =>
        {
            using var cup = new SKPath();
            cup.MoveTo(24, 14);
            cup.LineTo(76, 14);
            // The two curves mirror each other about x 50: control points 76 and 60 on the right
            // answer 24 and 40 on the left. Change them in pairs or the cup leans.
            cup.CubicTo(76, 56, 60, 64, 50, 64);
            cup.CubicTo(40, 64, 24, 56, 24, 14);
            cup.Close();
            // The same two ovals are drawn twice, ink at 12 first and gold at 6 over it, which
            // leaves a dark rim. The cup comes afterwards because the ovals reach in to x 32 and
            // its side starts at x 24, so it hides their inner parts.
            using var handles = G.Stroke(G.Ink, 12);
            c.DrawOval(20, 30, 12, 12, handles);
            c.DrawOval(80, 30, 12, 12, handles);
            using var handles2 = G.Stroke(G.Gold, 6);
            c.DrawOval(20, 30, 12, 12, handles2);
            c.DrawOval(80, 30, 12, 12, handles2);
            G.Shape(c, cup, G.Gold, 5);
            using var stem = G.RRect(42, 62, 16, 16, 3);
            G.Shape(c, stem, G.Gold, 4, false);
            using var foot = G.RRect(28, 76, 44, 14, 5);
            G.Shape(c, foot, G.Brown, 4, false);
            G.Title(c, _root, "1", 50, 50, 28, G.White, 5);
        });
        // Same arguments as Achieve_0 gets from the loop below, so the two pictures match.
        Icon("icon_achievements", c => Medal(c, 50, 56, 30, G.Gold, 0));
        Icon("icon_attendance", c =>
        {
            using var cal = G.RRect(12, 18, 76, 70, 12);
            G.Shape(c, cal, G.White, 5);
            using var top = G.RRect(12, 18, 76, 22, 10);
            G.Shape(c, top, G.Red, 5, false);
            G.Line(c, 32, 10, 32, 26, G.Ink, 6);
            G.Line(c, 68, 10, 68, 26, G.Ink, 6);
            Check(c, 50, 64, 18, G.Green);
        });
        Icon("icon_gacha", c =>
        {
            using var globe = G.Circle(50, 40, 30);
            G.Shape(c, globe, new SKColor(0xCF, 0xF0, 0xFF), 5);
            using var b1 = G.Circle(40, 46, 10);
            using var b2 = G.Circle(60, 42, 10);
            G.Shape(c, b1, G.Red, 3, false);
            G.Shape(c, b2, G.Yellow, 3, false);
            using var body = G.RRect(24, 62, 52, 30, 8);
            G.Shape(c, body, G.Red, 5);
            using var knob = G.Circle(50, 77, 7);
            G.Shape(c, knob, G.White, 3, false);
        });
        Icon("icon_towns", c =>
        {
            using var wall = G.RRect(18, 46, 64, 44, 6);
            G.Shape(c, wall, new SKColor(0xFF, 0xEC, 0xC8), 5);
            // The eaves lie at y 50, below the wall's top at y 46, so drawing the roof second
            // hides the wall's upper edge.
            using var roof = G.Poly(10, 50, 50, 12, 90, 50);
            G.Shape(c, roof, G.Red, 5);
            using var door = G.RRect(42, 62, 18, 28, 7);
            G.Shape(c, door, G.Brown, 4, false);
        });
        Icon("icon_upgrade", c =>
        {
            using var a = G.Poly(50, 8, 88, 50, 66, 50, 66, 90, 34, 90, 34, 50, 12, 50);
            G.Shape(c, a, G.Green, 5);
        });
        Icon("icon_friends", c =>
        {
            Head(c, 34, 46, 20, G.Blue);
            Head(c, 66, 50, 22, G.Orange);
        });
        Icon("icon_items", c =>
        {
            using var blade = G.Poly(44, 12, 56, 12, 56, 62, 50, 70, 44, 62);
            G.Shape(c, blade, G.Silver, 4.5f);
            // The blade's point runs down to y 70. The guard spans y 62 to 72 and is drawn over
            // it, so the point does not show.
            using var guard = G.RRect(28, 62, 44, 10, 5);
            G.Shape(c, guard, G.Gold, 4, false);
            using var grip = G.RRect(45, 72, 10, 18, 4);
            G.Shape(c, grip, G.Brown, 4, false);
        });
        Icon("icon_shop", c =>
        {
            using var bag = G.RRect(16, 32, 68, 58, 12);
            G.Shape(c, bag, G.Pink, 5);
            using var handle = G.Stroke(G.Ink, 7);
            // Skia measures angles clockwise from three o'clock, so 180 with a sweep of 180 is the
            // upper half of the oval. It ends at y 31, just above the bag's top at y 32.
            c.DrawArc(new SKRect(32, 12, 68, 50), 180, 180, false, handle);
            Coin(c, 50, 62, 15);
        });
        Icon("icon_play", c =>
        {
            using var p = G.Poly(28, 14, 84, 50, 28, 86);
            using var soft = G.Rounded(p);
            G.Shape(c, soft, G.Green, 5);
        });
        Icon("icon_pause", c =>
        {
            using var a = G.RRect(22, 16, 20, 68, 7);
            using var b = G.RRect(58, 16, 20, 68, 7);
            G.Shape(c, a, G.White, 5);
            G.Shape(c, b, G.White, 5);
        });
        Icon("icon_sound_on", c => Speaker(c, true));
        Icon("icon_sound_off", c => Speaker(c, false));
        Icon("icon_music_on", c => Note(c, true));
        Icon("icon_music_off", c => Note(c, false));
        Icon("icon_lock", c =>
        {
            using var shackle = G.Stroke(G.Ink, 14);
            // Upper half of the oval, from (28, 36) over (50, 12) to (72, 36). The silver pass
            // below must use the same rectangle and come second, or the dark rim is lost.
            c.DrawArc(new SKRect(28, 12, 72, 60), 180, 180, false, shackle);
            using var shackle2 = G.Stroke(G.Silver, 7);
            c.DrawArc(new SKRect(28, 12, 72, 60), 180, 180, false, shackle2);
            using var body = G.RRect(18, 40, 64, 50, 12);
            G.Shape(c, body, G.Gold, 5);
            using var hole = G.Circle(50, 62, 7);
            G.Flat(c, hole, G.Ink);
        });
        Icon("icon_check", c => Check(c, 50, 54, 36, G.Green));
        Icon("icon_star", c =>
        {
            using var s = G.SoftStar(50, 54, 5, 44, 20, 4);
            G.Shape(c, s, G.Yellow, 5);
        });
        Icon("icon_arrow", c =>
        {
            using var a = G.Poly(12, 38, 54, 38, 54, 14, 90, 50, 54, 86, 54, 62, 12, 62);
            G.Shape(c, a, G.Yellow, 5);
        });
        Icon("icon_back", c =>
        {
            // Mirror image of icon_arrow: each x here is 100 minus the x there, for example 12
            // becomes 88 and 90 becomes 10. Edit both to keep them a pair.
            using var a = G.Poly(88, 38, 46, 38, 46, 14, 10, 50, 46, 86, 46, 62, 88, 62);
            G.Shape(c, a, G.Yellow, 5);
        });
        Icon("icon_bomb", c =>
        {
            using var b = G.Circle(46, 56, 32);
            G.Shape(c, b, G.Dark, 5);
            // The fuse starts at (58, 26), about 32 from the bomb's centre, which is right on its
            // rim.
            G.Line(c, 58, 26, 72, 14, G.Brown, 5);
            using var sp = G.Star(76, 12, 5, 10, 4);
            G.Shape(c, sp, G.Yellow, 2.5f, false);
        });
        Icon("icon_hp", c =>
        {
            using var h = Allies.Heart(50, 52, 34);
            G.Shape(c, h, G.Red, 5);
        });

        // Metals repeat every 3 numbers and Medal's symbols every 6, so a symbol keeps the same
        // metal in both rounds. Number 7 gives 7 % 3 = 1, silver, and 7 % 6 = 1, the dark disc,
        // just like number 1; only the laurels tell them apart.
        SKColor[] medal = [G.Gold, G.Silver, new SKColor(0xE0, 0x8A, 0x4A)];
        for (var i = 0; i < 12; i++)
        {
            // A for loop has a single i that its lambdas would share. The copy gives each lambda
            // its own number, which would matter as soon as Icon kept draw for later instead of
            // running it at once.
            var n = i;
            Icon($"Achieve_{n}", c => Medal(c, 50, 56, 30, medal[n % 3], n));
        }
    }

    /// <summary>
    /// The image is new for each call and disposed at the end, so nothing carries over between
    /// icons. Saving comes after draw returns; if draw throws, that icon is not saved. Reusing a
    /// name aims at the same path again.
    /// </summary>
    private static void Icon(string name, Action<SKCanvas> draw)
    {
        using var img = new Img(100, 100);
        draw(img.C);
        G.Save(img, _root, $"UI/{name}.png");
    }

    /// <summary>
    /// Centred on (x, y) with all sizes in proportion to r, so it fits any scale. The darker disc
    /// sits 0.12 r lower and is painted first, so only its lower rim shows as thickness. With y 52
    /// and r 34 it reaches down to 52 + 4.08 + 34 = 90.08, so leave room below the coin.
    /// </summary>
    public static void Coin(SKCanvas c, float x, float y, float r)
    {
        using var edge = G.Circle(x, y + (r * 0.12f), r);
        G.Shape(c, edge, G.Shade(G.Gold, 0.3f), r * 0.14f, false);
        using var face = G.Circle(x, y, r);
        G.Shape(c, face, G.Gold, r * 0.14f);
        using var inner = G.Stroke(G.Shade(G.Gold, 0.2f), r * 0.1f);
        c.DrawCircle(x, y, r * 0.7f, inner);
        using var st = G.Star(x, y, 5, r * 0.4f, r * 0.18f);
        G.Flat(c, st, G.Light(G.Gold, 0.5f));
    }

    /// <summary>
    /// The centre is (x, y), but the shape is not symmetric in height: the flat top is at y - 0.8 r
    /// and the tip at y + r. For y 52 and r 36 that is 23.2 to 88. The lighter facet ends at y +
    /// 0.8 r, here 80.8, which keeps it inside the outline.
    /// </summary>
    public static void Gem(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var g = G.Poly(x - r, y - (r * 0.3f), x - (r * 0.5f), y - (r * 0.8f), x + (r * 0.5f), y - (r * 0.8f), x + r, y - (r * 0.3f), x, y + r);
        G.Shape(c, g, col, r * 0.14f);
        using var facet = G.Poly(x - (r * 0.5f), y - (r * 0.3f), x + (r * 0.5f), y - (r * 0.3f), x, y + (r * 0.8f));
        G.Flat(c, facet, G.A(G.Light(col, 0.45f), 150));
    }

    /// <summary>
    /// Here x and y are the top left corner, not the centre, and only the length w varies. The cut
    /// end is placed from the right: x 18 and w 64 put its centre at x 70.
    /// </summary>
    private static void Log(SKCanvas c, float x, float y, float w)
    {
        using var log = G.RRect(x, y, w, 26, 13);
        G.Shape(c, log, G.Brown, 4.5f);
        using var end = G.Circle(x + w - 12, y + 13, 11);
        G.Shape(c, end, new SKColor(0xF0, 0xC8, 0x8A), 4, false);
        using var ring = G.Stroke(G.Brown, 2.5f);
        c.DrawCircle(x + w - 12, y + 13, 5, ring);
    }

    private static void Token(SKCanvas c, SKColor col, bool sword)
    {
        using var t = G.Circle(50, 50, 38);
        G.Shape(c, t, col, 5);
        using var ring = G.Stroke(G.Light(col, 0.5f), 5);
        c.DrawCircle(50, 50, 27, ring);
        if (sword)
        {
            G.Line(c, 32, 68, 68, 32, G.Ink, 12);
            G.Line(c, 32, 68, 68, 32, G.Silver, 6);
            G.Line(c, 32, 32, 68, 68, G.Ink, 12);
            G.Line(c, 32, 32, 68, 68, G.Silver, 6);
        }
        else
        {
            using var st = G.SoftStar(50, 52, 5, 22, 10, 2);
            G.Shape(c, st, G.Yellow, 3.5f, false);
        }
    }

    // The challenge currency: a dark, glowing shard of stone, so it never reads as a close button.
    private static void DemonStone(SKCanvas c)
    {
        G.Glow(c, 50, 54, 44, new SKColor(0xE0, 0x40, 0x60, 150));
        using var stone = G.Poly(50, 8, 78, 30, 72, 78, 50, 94, 28, 78, 22, 30);
        G.Shape(c, stone, G.Purple, 5);
        // Reuses the stone's left corners and adds (42, 52) as an inner ridge. If the stone's
        // outline changes, these points must follow.
        using var left = G.Poly(50, 8, 22, 30, 28, 78, 50, 94, 42, 52);
        G.Flat(c, left, G.A(G.Light(G.Purple, 0.35f), 150));
        using var core = G.Poly(50, 36, 60, 54, 50, 74, 40, 54);
        G.Shape(c, core, G.Red, 3, false);
        using var spark = G.Poly(50, 44, 54, 54, 50, 64, 46, 54);
        G.Flat(c, spark, G.A(G.Yellow, 220));
    }

    private static void Cycle(SKCanvas c, SKColor col)
    {
        using var ring = G.Circle(50, 50, 40);
        G.Shape(c, ring, col, 5);
        using var arc = G.Stroke(G.White, 6);
        // Runs from 200 through 250 degrees to 450, which is 90, straight down. The open 110
        // degrees at the lower left keep it from closing into a full ring.
        c.DrawArc(new SKRect(22, 22, 78, 78), 200, 250, false, arc);
    }

    /// <summary>
    /// Makes its own image because it is larger than Icon's. The open flag is tested twice since
    /// the glow and rays must lie behind the body, while the lid and contents go over it.
    /// </summary>
    private static void Chest(string name, SKColor wood, SKColor metal, bool open)
    {
        using var img = new Img(200, 180);
        var c = img.C;
        if (open)
        {
            G.Glow(c, 100, 80, 90, new SKColor(0xFF, 0xF0, 0x80, 220));
            using var rays = G.Star(100, 80, 12, 100, 50, 0);
            G.Flat(c, rays, new SKColor(0xFF, 0xFF, 0xC0, 120));
        }
        using var body = G.RRect(24, 82, 152, 88, 14);
        G.Shape(c, body, wood, 5);
        if (open)
        {
            // The raised lid ends at y 64 and the body starts at y 82, so the glow shows between
            // them. The dark strip goes in before the coin and gem, which then appear to rise out
            // of it.
            using var lid = G.RRect(24, 20, 152, 44, 16);
            G.Shape(c, lid, G.Shade(wood, 0.15f), 5);
            using var inside = G.RRect(32, 78, 136, 16, 6);
            G.Flat(c, inside, G.Ink);
            Coin(c, 80, 80, 16);
            Gem(c, 114, 76, 18, G.Pink);
        }
        else
        {
            using var lid = new SKPath();
            lid.MoveTo(24, 90);
            // The control points at y 30 only pull the curve: its peak is (90 + 3 * 30 + 3 * 30 +
            // 90) / 8 = 45.
            lid.CubicTo(24, 30, 176, 30, 176, 90);
            lid.Close();
            G.Shape(c, lid, G.Light(wood, 0.08f), 5);
        }
        foreach (var x in new[] { 44f, 140f })
        {
            // Both variants end at the body's lower edge: 82 + 88 and 42 + 128 are both 170.
            // Change the start and the height together.
            using var band = G.RRect(x, open ? 82 : 42, 16, open ? 88 : 128, 4);
            G.Shape(c, band, metal, 4, false);
        }
        // Drawn last and at the same place in both states, so it also covers part of the coin and
        // gem when the chest is open.
        using var lockP = G.RRect(86, 80, 28, 32, 6);
        G.Shape(c, lockP, metal, 4);
        using var hole = G.Circle(100, 94, 4);
        G.Flat(c, hole, G.Ink);
        G.Save(img, _root, $"UI/{name}.png");
    }

    /// <summary>
    /// The ribbons are painted before the disc so that their lower ends vanish behind it: with y 56
    /// and r 30 they run from y 2 to 36 and the disc begins at 26. Their widths and some symbols
    /// use fixed offsets rather than r, so another radius needs those checked.
    /// </summary>
    private static void Medal(SKCanvas c, float x, float y, float r, SKColor col, int symbol)
    {
        using var r1 = G.Poly(x - 20, y - r - 24, x - 4, y - r - 24, x + 6, y - r + 10, x - 10, y - r + 10);
        using var r2 = G.Poly(x + 4, y - r - 24, x + 20, y - r - 24, x + 10, y - r + 10, x - 6, y - r + 10);
        G.Shape(c, r1, G.Blue, 3.5f, false);
        G.Shape(c, r2, G.Red, 3.5f, false);
        using var disc = G.Circle(x, y, r);
        G.Shape(c, disc, col, 5);
        var inner = G.Shade(col, 0.25f);
        switch (symbol % 6)
        {
            case 0:
                using (var s = G.Star(x, y, 5, r * 0.6f, r * 0.26f))
                {
                    G.Shape(c, s, G.Light(col, 0.5f), 3, false);
                }
                break;
            case 1:
                using (var b = G.Circle(x, y + 2, r * 0.45f))
                {
                    G.Shape(c, b, G.Dark, 3, false);
                }
                break;
            case 2:
                using (var h = Allies.Heart(x, y, r * 0.5f))
                {
                    G.Shape(c, h, G.Red, 3, false);
                }
                break;
            case 3:
                G.Line(c, x - 12, y + 12, x + 12, y - 12, G.Ink, 8);
                G.Line(c, x - 12, y + 12, x + 12, y - 12, G.Silver, 4);
                break;
            case 4:
                Check(c, x, y, r * 0.45f, inner);
                break;
            default:
                using (var g = G.Poly(x - 12, y - 2, x - 6, y - 10, x + 6, y - 10, x + 12, y - 2, x, y + 12))
                {
                    G.Shape(c, g, G.Pink, 3, false);
                }
                break;
        }
        if (symbol >= 6)
        {
            // Second tier of medals wears laurels.
            using var laurel = G.Stroke(G.Green, 6);
            // Two arcs at radius r + 8: this one covers 110 to 250 degrees on the left, the next
            // -70 to 70 on the right. That leaves 40 degrees free at the bottom and at the top,
            // where the ribbons pass.
            c.DrawArc(new SKRect(x - r - 8, y - r - 8, x + r + 8, y + r + 8), 110, 140, false, laurel);
            c.DrawArc(new SKRect(x - r - 8, y - r - 8, x + r + 8, y + r + 8), -70, 140, false, laurel);
        }
    }

    /// <summary>
    /// An open three-point path scaled by r; for (50, 54) and r 36 it goes (14, 54), (39.2, 79.2),
    /// (86, 28.8). The wide ink stroke comes first, so it remains as an outline around the coloured
    /// one.
    /// </summary>
    private static void Check(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(x - r, y);
        p.LineTo(x - (r * 0.3f), y + (r * 0.7f));
        p.LineTo(x + r, y - (r * 0.7f));
        using (var s = G.Stroke(G.Ink, r * 0.55f))
        {
            c.DrawPath(p, s);
        }
        using var f = G.Stroke(col, r * 0.3f);
        c.DrawPath(p, f);
    }

    /// <summary>
    /// The point (x, y) is the centre of the head. Shoulders start 0.6 r below it and are painted
    /// first, so the head overlaps them: for y 46 and r 20 they start at y 58, and the head reaches
    /// 66.
    /// </summary>
    private static void Head(SKCanvas c, float x, float y, float r, SKColor shirt)
    {
        using var body = G.RRect(x - r, y + (r * 0.6f), r * 2, r * 1.4f, r * 0.7f);
        G.Shape(c, body, shirt, 4.5f);
        using var head = G.Circle(x, y, r);
        G.Shape(c, head, G.Skin, 4.5f, false, 0.15f);
        using var dot = G.Fill(G.Ink);
        c.DrawCircle(x - (r * 0.3f), y, r * 0.14f, dot);
        c.DrawCircle(x + (r * 0.3f), y, r * 0.14f, dot);
    }

    private static void Speaker(SKCanvas c, bool on)
    {
        using var sp = G.Poly(14, 38, 32, 38, 54, 18, 54, 82, 32, 62, 14, 62);
        G.Shape(c, sp, G.White, 5);
        if (on)
        {
            using var w = G.Stroke(G.Ink, 6);
            // From -50 through 100 degrees ends at 50, so both waves are even about the horizontal
            // and open towards the speaker.
            c.DrawArc(new SKRect(46, 30, 74, 70), -50, 100, false, w);
            c.DrawArc(new SKRect(50, 18, 92, 82), -50, 100, false, w);
        }
        else
        {
            Cross(c, 74, 50, 14);
        }
    }

    private static void Note(SKCanvas c, bool on)
    {
        G.Line(c, 40, 72, 40, 18, G.Ink, 8);
        G.Line(c, 76, 64, 76, 12, G.Ink, 8);
        using var beam = G.Poly(36, 14, 80, 6, 80, 22, 36, 30);
        G.Shape(c, beam, G.White, 4);
        // The note heads come after the stems and cover their lower ends: the first spans x 16 to
        // 44 around the stem at x 40, the second x 52 to 80 around the one at x 76.
        using var h1 = G.Oval(30, 74, 14, 11);
        using var h2 = G.Oval(66, 66, 14, 11);
        G.Shape(c, h1, G.White, 4.5f);
        G.Shape(c, h2, G.White, 4.5f);
        if (!on)
        {
            // Last, so the badge lies over the finished note.
            Cross(c, 78, 80, 13);
        }
    }

    /// <summary>
    /// The disc is 6 larger than r and each arm goes 0.6 r along both axes, so the strokes stay
    /// inside it: r 14 gives a disc of 20 and arms reaching about 11.9. It hides what is beneath,
    /// so call it after the rest of the icon.
    /// </summary>
    private static void Cross(SKCanvas c, float x, float y, float r)
    {
        using var b = G.Circle(x, y, r + 6);
        G.Shape(c, b, G.Red, 4, false);
        G.Line(c, x - (r * 0.6f), y - (r * 0.6f), x + (r * 0.6f), y + (r * 0.6f), G.White, 5);
        G.Line(c, x + (r * 0.6f), y - (r * 0.6f), x - (r * 0.6f), y + (r * 0.6f), G.White, 5);
    }
}

/*
 * Draws the player's sprites as vector shapes and saves them as PNG files under a root folder. All
 * is the entry point: it saves two full figures, a glove, the head, body and leg textures for each
 * item and grade, and lastly the battle kit from Extras. Figure and Layer call the same Head, Body
 * and Legs methods, which draw in the coordinates of one 200 by 300 rig, so the separate parts
 * line up with the full figures. In these methods n is the item number and gg the grade, and gg is
 * 0 only for the default item, n = 0.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The player: a base body in two frames plus equipment layers that share its canvas,
/// so base, legs, body and head drawn in that order at one position compose the dressed character.</summary>
internal static class Player
{
    public const int W = 200;
    public const int H = 300;
    /// <summary>
    /// These anchors place the parts of the rig, with y growing downwards. Head, Body and Legs
    /// measure from them, so moving one shifts its part relative to the others and to the fixed
    /// crop rectangles below.
    /// </summary>
    private const float Cx = 96;
    private const float HeadY = 124;
    private const float TorsoTop = 168;
    private const float HipY = 226;
    private const float Ground = 292;

    // Trim per grade: C, B, A, S, SS.
    private static readonly SKColor[] GradeTrim = [G.Silver, G.Green, G.Blue, G.Purple, G.Gold];

    /// <summary>
    /// Twelve colours for items 1 to 12. Head reads index n - 1, Body (n + 3) % 12 and Legs (n + 7)
    /// % 12, so the three parts of one item differ: item 1 takes indexes 0, 4 and 8. Changing the
    /// number of entries means changing those formulas too.
    /// </summary>
    private static readonly SKColor[] StyleCol =
    [
        G.Red, G.Blue, G.Green, G.Orange, G.Purple, G.Teal, G.Pink, G.Yellow, G.Brown, new SKColor(0x5A, 0x6B, 0xD8), new SKColor(0xE0, 0x55, 0x3A), G.Dark,
    ];

    // Crops of the shared rig: each equipment texture holds only its own part, so it also serves as the item icon.
    public static readonly SKRectI HeadCrop = new(16, 0, 176, 180);
    /// <summary>
    /// The arguments are left, top, right and bottom, so this texture is 150 by 122 pixels. To put
    /// a cropped part back on the rig, draw it at the crop's left and top, here (21, 158). Art
    /// beyond a crop is cut off, so check larger shapes against it: the cap's brim ends at x = 172,
    /// only 4 pixels inside the right edge of HeadCrop.
    /// </summary>
    public static readonly SKRectI BodyCrop = new(21, 158, 171, 280);
    public static readonly SKRectI LegsCrop = new(46, 208, 146, 298);

    public static void All(string root)
    {
        for (var frame = 0; frame < 2; frame++)
        {
            using var img = new Img(W, H);
            Figure(img.C, frame == 1);
            G.Save(img, root, frame == 0 ? "Player/ready.png" : "Player/throw.png");
        }
        using (var img = new Img(40, 40))
        {
            using var glove = G.Circle(20, 20, 14);
            G.Shape(img.C, glove, G.White, 4, false);
            G.Save(img, root, "Player/hand.png");
        }
        // Item 0 has no grades and is written once as 00_00, while items 1 to 12 get grades 1 to
        // 5. That makes 1 + 12 * 5 = 61 names, each used for a head, a body and a legs texture.
        for (var n = 0; n <= 12; n++)
        {
            for (var g = 1; g <= 5; g++)
            {
                if (n == 0 && g > 1)
                {
                    break;
                }
                var gg = n == 0 ? 0 : g;
                var name = $"{n:00}_{gg:00}";
                // The lambda captures the loop variable n, which is fine because Layer runs it
                // before returning. Running it later would read a changed n.
                Layer(root, $"PlayerTex/Head/p_head_{name}.png", HeadCrop, c => Head(c, n, gg, false));
                Layer(root, $"PlayerTex/Body/p_body_{name}.png", BodyCrop, c => Body(c, n, gg));
                Layer(root, $"PlayerTex/Legs/p_legs_{name}.png", LegsCrop, c => Legs(c, n, gg));
            }
        }
        Extras(root);
    }

    private static void Layer(string root, string rel, SKRectI crop, Action<SKCanvas> draw)
    {
        using var img = new Img(crop.Width, crop.Height);
        // Shifting the canvas by the crop's origin lets the drawing methods keep using rig
        // coordinates. In a head texture the centre line Cx = 96 lands at x = 80, while HeadY
        // stays at 124 because that crop starts at y = 0.
        img.C.Translate(-crop.Left, -crop.Top);
        draw(img.C);
        G.Save(img, root, rel);
    }

    /// <summary>The whole hero in the default items with both arms: winding up, or just after the throw.</summary>
    private static void Figure(SKCanvas c, bool throwing)
    {
        using (var sh = G.Fill(new SKColor(0, 0, 0, 45)))
        {
            c.DrawOval(Cx, Ground - 2, 52, 8, sh);
        }
        // Back arm: raised behind the head when winding up, swung down after the throw.
        c.Save();
        // Arm and glove are drawn hanging straight down and turned together about the shoulder, so
        // the glove stays at the end of the arm. Positive angles turn clockwise: 140 degrees takes
        // the glove centre from (70, 230) to about (38, 142), up beside the back of the head. The
        // Restore below keeps the turn away from the parts that follow.
        c.RotateDegrees(throwing ? 30 : 140, Cx - 26, TorsoTop + 12);
        using (var arm = G.RRect(Cx - 36, TorsoTop + 4, 20, 56, 10))
        {
            G.Shape(c, arm, G.Skin, 4.5f, false, 0.15f);
        }
        using (var glove = G.Circle(Cx - 26, TorsoTop + 62, 13))
        {
            G.Shape(c, glove, G.White, 4, false);
        }
        c.Restore();
        // Order matters here, since later parts cover earlier ones: the torso hides the top of the
        // hips, the head hides the top of the torso, and the front arm goes over them all.
        Legs(c, 0, 0);
        Body(c, 0, 0);
        Head(c, 0, 0, throwing);
        // Front arm: forward and high on the throw, hanging when ready.
        c.Save();
        // At -100 degrees the arm points right and slightly above the horizontal, putting the
        // glove near (165, 172). The hero faces right, so that is forwards.
        c.RotateDegrees(throwing ? -100 : -15, Cx + 20, TorsoTop + 14);
        using (var arm = G.RRect(Cx + 10, TorsoTop + 6, 22, 58, 11))
        {
            G.Shape(c, arm, G.Skin, 4.5f, false, 0.15f);
        }
        using (var glove = G.Circle(Cx + 21, TorsoTop + 64, 13))
        {
            G.Shape(c, glove, G.White, 4, false);
        }
        c.Restore();
    }

    private static void Face(SKCanvas c, bool shout)
    {
        using var head = G.Circle(Cx, HeadY, 50);
        G.Shape(c, head, G.Skin, 5, false, 0.15f);
        using var ear = G.Oval(Cx - 30, HeadY + 6, 9, 12);
        G.Shape(c, ear, G.Skin, 4, false, 0.1f);
        // The features sit right of the head's centre, and the farther eye is a little smaller,
        // which turns the face to the right.
        G.Eye(c, Cx + 18, HeadY + 2, 11, 0.35f);
        G.Eye(c, Cx + 42, HeadY + 2, 10, 0.35f);
        using (var brow = G.Stroke(G.Ink, 4))
        {
            c.DrawLine(Cx + 8, HeadY - 16, Cx + 26, HeadY - 18, brow);
            c.DrawLine(Cx + 34, HeadY - 18, Cx + 50, HeadY - 15, brow);
        }
        using (var m = new SKPath())
        {
            if (shout)
            {
                m.AddOval(new SKRect(Cx + 22, HeadY + 22, Cx + 40, HeadY + 36));
                G.Shape(c, m, new SKColor(0xC8, 0x3E, 0x5A), 3.5f, false);
            }
            else
            {
                // Arc angles run clockwise from the right-hand side, so 20 plus a sweep of 140
                // passes through the bottom and gives a smile.
                m.AddArc(new SKRect(Cx + 20, HeadY + 16, Cx + 42, HeadY + 32), 20, 140);
                using var s = G.Stroke(G.Ink, 4);
                c.DrawPath(m, s);
            }
        }
        using var blush = G.Fill(new SKColor(0xFF, 0x7A, 0x90, 110));
        c.DrawOval(Cx + 8, HeadY + 20, 8, 5, blush);
    }

    /// <summary>
    /// Draws the face as well as the headgear, so a head texture replaces the whole head. The order
    /// is glow, face, hair, hat and sparkle, each over the one before. Only Figure can pass shout
    /// as true; the textures made in All keep the smile.
    /// </summary>
    private static void Head(SKCanvas c, int n, int gg, bool shout)
    {
        var col = n == 0 ? G.Brown : StyleCol[n - 1];
        // The default item takes a light tint of its own colour, because grade 0 has no entry in
        // GradeTrim and gg - 1 would be -1.
        var trim = gg == 0 ? G.Light(col, 0.4f) : GradeTrim[gg - 1];
        if (gg == 5)
        {
            G.Glow(c, Cx, HeadY - 40, 60, new SKColor(0xFF, 0xE6, 0x70, 120));
        }
        Face(c, shout);
        // Hair under most hats.
        using (var hair = new SKPath())
        {
            hair.MoveTo(Cx - 50, HeadY + 10);
            hair.CubicTo(Cx - 58, HeadY - 60, Cx + 40, HeadY - 74, Cx + 52, HeadY - 12);
            hair.LineTo(Cx + 40, HeadY - 20);
            hair.LineTo(Cx + 30, HeadY - 8);
            hair.LineTo(Cx + 18, HeadY - 22);
            hair.LineTo(Cx, HeadY - 18);
            hair.LineTo(Cx - 20, HeadY - 26);
            hair.LineTo(Cx - 28, HeadY - 6);
            hair.Close();
            // The default head, the goggles and the headphones use the same brown as the spikes
            // drawn below; the other items get a fixed brown of their own.
            G.Shape(c, hair, n is 0 or 9 or 12 ? G.Brown : new SKColor(0x6B, 0x43, 0x2A), 4.5f, false);
        }
        if (n == 0)
        {
            using var spikes = G.Poly(Cx - 30, HeadY - 40, Cx - 24, HeadY - 70, Cx - 8, HeadY - 48, Cx + 6, HeadY - 74, Cx + 16, HeadY - 48, Cx + 34, HeadY - 62, Cx + 30, HeadY - 36);
            G.Shape(c, spikes, G.Brown, 4.5f, false);
            // Leaving here keeps item 0 out of the switch, whose default branch would otherwise
            // give it headphones.
            return;
        }
        switch (n)
        {
            case 1: // cap
            {
                using var dome = Dome(HeadY - 14, 50, 46);
                G.Shape(c, dome, col, 5);
                using var brim = G.RRect(Cx + 10, HeadY - 24, 66, 14, 7);
                G.Shape(c, brim, G.Shade(col, 0.2f), 4.5f, false);
                Emblem(c, Cx - 4, HeadY - 40, trim, gg);
                break;
            }
            case 2: // beanie
            {
                using var dome = Dome(HeadY - 10, 52, 54);
                G.Shape(c, dome, col, 5);
                using var band = G.RRect(Cx - 54, HeadY - 22, 108, 20, 9);
                G.Shape(c, band, trim, 4.5f, false);
                // The dome peaks at about HeadY - 63, so a ball centred at HeadY - 70 with radius
                // 13 overlaps the top and looks attached.
                using var pom = G.Circle(Cx - 6, HeadY - 70, 13);
                G.Shape(c, pom, G.White, 4, false);
                break;
            }
            case 3: // knight helmet
            {
                using var dome = Dome(HeadY - 4, 54, 58);
                G.Shape(c, dome, G.Silver, 5);
                using var rim = G.RRect(Cx - 56, HeadY - 14, 112, 14, 6);
                G.Shape(c, rim, trim, 4, false);
                using var plume = new SKPath();
                plume.MoveTo(Cx, HeadY - 58);
                // The plume starts at HeadY - 58, just below the dome's peak near HeadY - 60.5,
                // and sweeps to the left, behind a hero who faces right.
                plume.CubicTo(Cx - 24, HeadY - 100, Cx - 64, HeadY - 90, Cx - 72, HeadY - 60);
                plume.CubicTo(Cx - 50, HeadY - 70, Cx - 24, HeadY - 62, Cx, HeadY - 58);
                G.Shape(c, plume, col, 4, false);
                break;
            }
            case 4: // wizard hat
            {
                using var cone = new SKPath();
                cone.MoveTo(Cx - 44, HeadY - 28);
                cone.QuadTo(Cx - 10, HeadY - 80, Cx - 40, HeadY - 120);
                cone.QuadTo(Cx + 24, HeadY - 86, Cx + 44, HeadY - 28);
                cone.Close();
                G.Shape(c, cone, col, 5);
                using var brim = G.Oval(Cx, HeadY - 26, 66, 13);
                G.Shape(c, brim, G.Shade(col, 0.15f), 4.5f, false);
                using var star = G.Star(Cx + 4, HeadY - 58, 5, 11, 5);
                G.Shape(c, star, trim, 3, false);
                break;
            }
            case 5: // bandana
            {
                using var band = Dome(HeadY - 16, 52, 44);
                G.Shape(c, band, col, 5);
                using var knot = G.Poly(Cx - 48, HeadY - 20, Cx - 80, HeadY - 6, Cx - 72, HeadY + 6, Cx - 46, HeadY - 8);
                G.Shape(c, knot, col, 4, false);
                using var dots = G.Fill(trim);
                c.DrawCircle(Cx - 14, HeadY - 40, 5, dots);
                c.DrawCircle(Cx + 14, HeadY - 46, 5, dots);
                c.DrawCircle(Cx + 34, HeadY - 30, 5, dots);
                break;
            }
            case 6: // top hat
            {
                using var brim = G.Oval(Cx, HeadY - 36, 62, 12);
                G.Shape(c, brim, col, 4.5f, false);
                // The crown ends at HeadY - 36, the brim's middle line. Drawn second, it covers
                // the back of the brim and leaves the front edge showing.
                using var top = G.RRect(Cx - 36, HeadY - 108, 72, 72, 10);
                G.Shape(c, top, col, 5);
                using var band = G.RRect(Cx - 36, HeadY - 58, 72, 14, 3);
                G.Shape(c, band, trim, 3.5f, false);
                break;
            }
            case 7: // hood
            {
                using var hood = new SKPath();
                hood.MoveTo(Cx - 58, HeadY + 30);
                hood.CubicTo(Cx - 66, HeadY - 74, Cx + 50, HeadY - 84, Cx + 58, HeadY - 14);
                hood.LineTo(Cx + 40, HeadY - 18);
                // This second curve runs back inside the first one, so the hood is a band around
                // the face and not a filled cap that would hide it.
                hood.CubicTo(Cx + 20, HeadY - 46, Cx - 30, HeadY - 46, Cx - 40, HeadY + 24);
                hood.Close();
                G.Shape(c, hood, col, 5);
                G.Line(c, Cx - 40, HeadY + 24, Cx + 40, HeadY - 18, trim, 0.1f);
                Emblem(c, Cx - 30, HeadY - 34, trim, gg);
                break;
            }
            case 8: // viking
            {
                using var dome = Dome(HeadY - 8, 54, 54);
                G.Shape(c, dome, G.Silver, 5);
                using var h1 = G.Poly(Cx - 46, HeadY - 34, Cx - 74, HeadY - 86, Cx - 30, HeadY - 52);
                using var h2 = G.Poly(Cx + 46, HeadY - 34, Cx + 74, HeadY - 86, Cx + 30, HeadY - 52);
                G.Shape(c, h1, G.White, 4.5f, false);
                G.Shape(c, h2, G.White, 4.5f, false);
                using var rim = G.RRect(Cx - 56, HeadY - 18, 112, 14, 6);
                G.Shape(c, rim, trim, 4, false);
                break;
            }
            case 9: // goggles
            {
                using var strap = G.RRect(Cx - 52, HeadY - 36, 104, 12, 6);
                G.Shape(c, strap, col, 4, false);
                using var g1 = G.Circle(Cx + 6, HeadY - 32, 16);
                using var g2 = G.Circle(Cx + 36, HeadY - 32, 16);
                G.Shape(c, g1, trim, 5);
                G.Shape(c, g2, trim, 5);
                using var lens = G.Fill(new SKColor(0x9F, 0xE8, 0xFF));
                c.DrawCircle(Cx + 6, HeadY - 32, 9, lens);
                c.DrawCircle(Cx + 36, HeadY - 32, 9, lens);
                break;
            }
            case 10: // cat ears
            {
                using var dome = Dome(HeadY - 8, 54, 56);
                G.Shape(c, dome, col, 5);
                using var e1 = G.Poly(Cx - 46, HeadY - 40, Cx - 44, HeadY - 92, Cx - 10, HeadY - 60);
                using var e2 = G.Poly(Cx + 46, HeadY - 40, Cx + 44, HeadY - 92, Cx + 10, HeadY - 60);
                G.Shape(c, e1, col, 4.5f, false);
                G.Shape(c, e2, col, 4.5f, false);
                using var i1 = G.Poly(Cx - 38, HeadY - 52, Cx - 38, HeadY - 78, Cx - 20, HeadY - 60);
                G.Flat(c, i1, G.Pink);
                Emblem(c, Cx, HeadY - 34, trim, gg);
                break;
            }
            case 11: // tiara
            {
                using var band = G.RRect(Cx - 46, HeadY - 40, 92, 12, 6);
                G.Shape(c, band, trim, 4, false);
                using var crown = G.Poly(Cx - 32, HeadY - 36, Cx - 36, HeadY - 66, Cx - 16, HeadY - 50, Cx, HeadY - 76, Cx + 16, HeadY - 50, Cx + 36, HeadY - 66, Cx + 32, HeadY - 36);
                G.Shape(c, crown, G.Gold, 4.5f);
                using var gem = G.Circle(Cx, HeadY - 50, 7);
                G.Shape(c, gem, col, 3, false);
                break;
            }
            // Reached only by item 12, as 0 has returned and 1 to 11 have cases of their own.
            default: // headphones
            {
                using var arc = new SKPath();
                arc.AddArc(new SKRect(Cx - 58, HeadY - 66, Cx + 58, HeadY + 40), 190, 160);
                // The same arc is stroked twice: ink 16 wide, then colour 9 wide on top, which
                // leaves an outline of 3.5 on each side.
                using (var s = G.Stroke(G.Ink, 16))
                {
                    c.DrawPath(arc, s);
                }
                using (var s = G.Stroke(col, 9))
                {
                    c.DrawPath(arc, s);
                }
                using var cup = G.RRect(Cx - 40, HeadY - 14, 26, 40, 12);
                G.Shape(c, cup, trim, 4.5f);
                break;
            }
        }
        Sparkle(c, gg, Cx + 50, HeadY - 70);
    }

    /// <summary>
    /// Builds the closed hat shape shared by several hats; the caller must dispose it. A cubic
    /// curve with both control points at 1.3 * h peaks at three quarters of that, 0.975 * h, so h
    /// is close to the real height. For the cap, with its base at y = 110 and h = 46, the top is
    /// near y = 65. The last curve bows the lower edge down by 4 at its middle.
    /// </summary>
    private static SKPath Dome(float baseY, float rx, float h)
    {
        var p = new SKPath();
        p.MoveTo(Cx - rx, baseY);
        p.CubicTo(Cx - rx, baseY - (h * 1.3f), Cx + rx, baseY - (h * 1.3f), Cx + rx, baseY);
        p.QuadTo(Cx, baseY + 8, Cx - rx, baseY);
        p.Close();
        return p;
    }

    /// <summary>
    /// Adds a star from grade 2 upwards. On the cap, hood and cat ears, grade 1 therefore shows no
    /// star.
    /// </summary>
    private static void Emblem(SKCanvas c, float x, float y, SKColor trim, int gg)
    {
        if (gg <= 1)
        {
            return;
        }
        using var s = G.SoftStar(x, y, 5, 11, 5, 1.5f);
        G.Shape(c, s, trim, 3, false);
    }

    /// <summary>
    /// Marks the top two grades, white for 4 and yellow for 5. Callers invoke it last so that it
    /// lies over the finished part, at a point where its radius of 12 still fits inside their crop.
    /// </summary>
    private static void Sparkle(SKCanvas c, int gg, float x, float y)
    {
        if (gg < 4)
        {
            return;
        }
        using var s = G.Star(x, y, 4, 12, 4);
        G.Shape(c, s, gg == 5 ? G.Yellow : G.White, 2.5f, false);
    }

    private static void Body(SKCanvas c, int n, int gg)
    {
        var col = n == 0 ? G.White : StyleCol[(n + 3) % 12];
        var trim = gg == 0 ? G.Blue : GradeTrim[gg - 1];
        if (gg >= 3 && n != 0)
        {
            // Capes for the upper grades.
            using var cape = new SKPath();
            // Drawn before the torso so that it hangs behind it, with the free edge spreading out
            // to the left, away from the side the hero faces.
            cape.MoveTo(Cx - 30, TorsoTop + 4);
            cape.CubicTo(Cx - 62, TorsoTop + 40, Cx - 70, TorsoTop + 90, Cx - 62, TorsoTop + 104);
            cape.LineTo(Cx, TorsoTop + 80);
            cape.Close();
            G.Shape(c, cape, gg == 5 ? new SKColor(0xC2, 0x2E, 0x4A) : G.Shade(trim, 0.2f), 4.5f, false);
        }
        // Torso shape follows n % 4 and decoration n % 6, and together they give items 1 to 12
        // twelve different pairs. Items 1 and 7 both get buttons, for instance, but 1 has the
        // flared torso and 7 the rounded one.
        var style = n % 4;
        using SKPath torso = style switch
        {
            1 => Flared(),
            2 => G.RRect(Cx - 38, TorsoTop - 2, 76, 70, 20),
            _ => G.RRect(Cx - 36, TorsoTop, 72, 66, 24),
        };
        G.Shape(c, torso, col, 5);
        c.Save();
        // The stripes and belt are drawn 80 wide over a torso that can be 72 wide, and this clip
        // trims them to its outline. The Restore further down must come before the buckle, badge
        // and sparkle, which would otherwise be cut by the same outline.
        c.ClipPath(torso, SKClipOperation.Intersect, true);
        switch (n % 6)
        {
            case 0:
                G.Line(c, Cx - 40, TorsoTop + 12, Cx + 40, TorsoTop + 12, trim, 8);
                break;
            case 1:
                G.Line(c, Cx, TorsoTop, Cx, TorsoTop + 70, G.Shade(col, 0.3f), 4);
                using (var b = G.Fill(trim))
                {
                    c.DrawCircle(Cx + 8, TorsoTop + 20, 4, b);
                    c.DrawCircle(Cx + 8, TorsoTop + 38, 4, b);
                }
                break;
            case 2:
                for (var i = 0; i < 3; i++)
                {
                    G.Line(c, Cx - 40, TorsoTop + 14 + (i * 18), Cx + 40, TorsoTop + 14 + (i * 18), G.Light(col, 0.5f), 7);
                }
                break;
            case 3:
                using (var plate = G.RRect(Cx - 22, TorsoTop + 10, 44, 38, 10))
                {
                    G.Shape(c, plate, G.Silver, 4);
                }
                break;
            case 4:
                using (var tie = G.Poly(Cx + 4, TorsoTop, Cx + 16, TorsoTop, Cx + 14, TorsoTop + 40, Cx + 10, TorsoTop + 48, Cx + 6, TorsoTop + 40))
                {
                    G.Shape(c, tie, trim, 3);
                }
                break;
            default:
                using (var v = G.Poly(Cx - 10, TorsoTop, Cx + 30, TorsoTop, Cx + 10, TorsoTop + 26))
                {
                    G.Shape(c, v, G.Skin, 3, false);
                }
                break;
        }
        using (var belt = G.Stroke(G.Shade(col, 0.45f), 9))
        {
            c.DrawLine(Cx - 40, TorsoTop + 58, Cx + 40, TorsoTop + 58, belt);
        }
        c.Restore();
        // Its height of 14 starts at TorsoTop + 51, which centres it on the belt line at TorsoTop
        // + 58.
        using var buckle = G.RRect(Cx - 2, TorsoTop + 51, 16, 14, 3);
        G.Shape(c, buckle, gg == 0 ? G.Yellow : trim, 3, false);
        if (gg >= 2)
        {
            using var badge = G.SoftStar(Cx + 20, TorsoTop + 24, 5, 11, 5, 1.5f);
            G.Shape(c, badge, trim, 3, false);
        }
        Sparkle(c, gg, Cx + 44, TorsoTop + 6);
    }

    /// <summary>
    /// A torso that widens from 60 at the shoulders to 88 at the hem; the caller must dispose the
    /// path.
    /// </summary>
    private static SKPath Flared()
    {
        var p = new SKPath();
        p.MoveTo(Cx - 30, TorsoTop);
        p.LineTo(Cx + 30, TorsoTop);
        p.QuadTo(Cx + 40, TorsoTop + 40, Cx + 44, TorsoTop + 72);
        p.LineTo(Cx - 44, TorsoTop + 72);
        p.QuadTo(Cx - 40, TorsoTop + 40, Cx - 30, TorsoTop);
        p.Close();
        return p;
    }

    private static void Legs(SKCanvas c, int n, int gg)
    {
        var col = n == 0 ? G.Blue : StyleCol[(n + 7) % 12];
        var trim = gg == 0 ? G.Light(col, 0.4f) : GradeTrim[gg - 1];
        var longPants = n % 3 != 1;
        var shoe = n == 0 ? G.Red : (n % 2 == 0 ? G.Dark : G.Brown);
        // A long leg starts at HipY - 4 = 222 and ends at 272, exactly where the top of the boot
        // begins at Ground - 20.
        var legLen = longPants ? 50f : 30f;
        using var hips = G.RRect(Cx - 34, HipY - 14, 68, 26, 10);
        G.Shape(c, hips, col, 4.5f, false);
        foreach (var lx in new[] { Cx - 28, Cx + 2 })
        {
            using var leg = G.RRect(lx, HipY - 4, 26, legLen, 9);
            G.Shape(c, leg, col, 4.5f, false);
            // Items 3, 7 and 11 have knee pads in place of the trim stripe, so their trim colour
            // first appears on the cuffs at grade 3.
            if (n % 4 == 3)
            {
                using var pad = G.RRect(lx + 2, HipY + 14, 22, 14, 5);
                G.Shape(c, pad, G.Silver, 3.5f, false);
            }
            else if (gg >= 1)
            {
                G.Line(c, lx + 4, HipY + legLen - 12, lx + 22, HipY + legLen - 12, trim, 4);
            }
            // The boot reaches 8 pixels past the front of the leg to form a toe pointing right.
            // Each leg is finished with its boot before the next begins, so the right leg and boot
            // overlap the toe of the left one.
            using var boot = G.RRect(lx - 2, Ground - 20, 36, 20, 9);
            G.Shape(c, boot, shoe, 4.5f, false);
            if (gg >= 3)
            {
                using var cuff = G.RRect(lx - 2, Ground - 22, 30, 7, 3);
                G.Shape(c, cuff, trim, 3, false);
            }
        }
        Sparkle(c, gg, Cx + 32, HipY + 8);
    }

    /// <summary>Bombs, the weapon bar and the aim dot: the player's battle kit.</summary>
    private static void Extras(string root)
    {
        // The order ties each file name to the colour and the symbol chosen by i below, so all
        // three must be changed together. Index 0, the normal bomb, has no case in the later
        // switch and stays plain.
        string[] names = ["normal", "multi", "infinite", "fire"];
        for (var i = 0; i < 4; i++)
        {
            using var img = new Img(96, 96);
            var c = img.C;
            var body = i switch { 0 => G.Dark, 1 => G.Blue, 2 => G.Purple, _ => G.Red };
            if (i == 3)
            {
                // The glow has to come before the ball, which then covers its centre and leaves a
                // halo with radius 40 around a ball of 32.
                G.Glow(c, 46, 54, 40, new SKColor(0xFF, 0x90, 0x20, 150));
            }
            using var ball = G.Circle(46, 56, 32);
            G.Shape(c, ball, body, 5);
            using var cap = G.RRect(36, 16, 20, 12, 4);
            G.Shape(c, cap, G.Grey, 4, false);
            using var fuse = new SKPath();
            fuse.MoveTo(46, 16);
            fuse.QuadTo(52, 4, 64, 8);
            using (var s = G.Stroke(G.Brown, 4))
            {
                c.DrawPath(fuse, s);
            }
            G.Glow(c, 66, 9, 12, new SKColor(0xFF, 0xE0, 0x40, 220));
            using var spark = G.Star(66, 9, 5, 8, 3);
            G.Shape(c, spark, G.Yellow, 2, false);
            switch (i)
            {
                case 1:
                    // Three little dots: it splits in three.
                    using (var d = G.Fill(G.White))
                    {
                        c.DrawCircle(34, 62, 6, d);
                        c.DrawCircle(46, 50, 6, d);
                        c.DrawCircle(58, 62, 6, d);
                    }
                    break;
                case 2:
                    using (var arrow = G.Poly(26, 52, 50, 52, 50, 42, 68, 58, 50, 74, 50, 64, 26, 64))
                    {
                        G.Shape(c, arrow, G.White, 3, false);
                    }
                    break;
                case 3:
                    using (var fl = Allies.FlamePath(46, 62, 14))
                    {
                        G.Shape(c, fl, G.Yellow, 3, false);
                    }
                    break;
            }
            G.Save(img, root, $"Bomb/{names[i]}.png");
        }
        using (var img = new Img(320, 48))
        {
            using var frame = G.RRect(4, 4, 312, 40, 20);
            G.Shape(img.C, frame, G.Dark, 5, false);
            // The well is 292 by 24 at (14, 12), the same size and corner radius as the fill image
            // below. Drawing the fill at that offset covers the well exactly, so resize the two
            // together.
            using var well = G.RRect(14, 12, 292, 24, 12);
            G.Flat(img.C, well, new SKColor(0x1E, 0x16, 0x2A));
            G.Save(img, root, "Player/weapon_bar_frame.png");
        }
        using (var img = new Img(292, 24))
        {
            using var fill = new SKPaint { IsAntialias = true };
            // The stops are fractions of the full width: yellow sits at 0.4 * 292, about x = 117,
            // and orange at about x = 204.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(292, 0), [G.Green, G.Yellow, G.Orange, G.Red], [0, 0.4f, 0.7f, 1], SKShaderTileMode.Clamp);
            img.C.DrawRoundRect(0, 0, 292, 24, 12, 12, fill);
            using var shine = G.Fill(new SKColor(255, 255, 255, 90));
            img.C.DrawRoundRect(6, 3, 280, 7, 4, 4, shine);
            G.Save(img, root, "Player/weapon_bar_fill.png");
        }
        using (var img = new Img(24, 24))
        {
            using var dot = G.Circle(12, 12, 8);
            G.Shape(img.C, dot, G.White, 3, false);
            G.Save(img, root, "Player/aim_dot.png");
        }
    }
}

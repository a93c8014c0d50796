/*
 * Paints the ally sprites with SkiaSharp and saves them as 180 x 180 PNG files, and also paints
 * the tutorial guide on a canvas the caller supplies. All walks a table of looks, each a mix of
 * colours, hat and tool, and sends each look through Draw once per pose and grade. Draw works from
 * back to front, so the order of its steps decides what hides what, and it calls the face, hat,
 * crown and tool helpers in one shared set of feet-based coordinates. The read-only table is the
 * only state kept between calls.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The fourteen allies: three poses (idle, attack, skill) at three advancement grades each.
/// Files 0..8 interleave grades: file = pose * 3 + grade.</summary>
internal static class Allies
{
    /// <summary>
    /// Values are matched by name, so their order is free. A new hat needs its own case in
    /// HatFront, which has no default and would draw nothing; Crown falls back to a common height.
    /// </summary>
    private enum Hat { Hood, Helmet, Jester, Knight, Wizard, Headband, TopHat, Viking, Cap, Samurai, Witch, Goggles, Nurse, Mask }
    /// <summary>
    /// A new tool needs a case in ToolDraw, which has no default. The three staffs share one case,
    /// where HeartStaff is the fallback of the inner switches.
    /// </summary>
    private enum Tool { Bow, Spear, Juggle, Lance, FlameStaff, BigBomb, CoinBag, Hammer, IceStaff, Katana, Potion, Wrench, HeartStaff, Shuriken }

    /// <summary>
    /// Outfit also tints the lowest grade's trim, the middle grade's cape and the cloth of the
    /// mask. Hair colours the fringe, the Viking's beard and the Samurai's bun.
    /// </summary>
    private sealed record Ally(SKColor Outfit, SKColor HatCol, Hat Hat, Tool Tool, SKColor Hair);

    /// <summary>
    /// The index of an entry becomes its folder number under Friend, so moving an entry changes
    /// which ally those files show. New entries belong at the end.
    /// </summary>
    private static readonly Ally[] Kinds =
    [
        new(G.Green, new SKColor(0x3E, 0x9E, 0x3A), Hat.Hood, Tool.Bow, G.Brown),
        new(G.Blue, G.Silver, Hat.Helmet, Tool.Spear, G.Orange),
        new(G.Orange, G.Pink, Hat.Jester, Tool.Juggle, G.Brown),
        new(G.Teal, G.Silver, Hat.Knight, Tool.Lance, G.Yellow),
        new(G.Red, new SKColor(0xD9, 0x3A, 0x46), Hat.Wizard, Tool.FlameStaff, G.White),
        new(G.Brown, G.Red, Hat.Headband, Tool.BigBomb, G.Dark),
        new(G.Yellow, G.Dark, Hat.TopHat, Tool.CoinBag, G.Brown),
        new(new SKColor(0xC8, 0x78, 0x3C), G.Silver, Hat.Viking, Tool.Hammer, G.Orange),
        new(new SKColor(0x8E, 0xD8, 0xFF), new SKColor(0xBF, 0xEB, 0xFF), Hat.Cap, Tool.IceStaff, G.White),
        new(new SKColor(0xE8, 0x4A, 0x5F), G.Red, Hat.Samurai, Tool.Katana, G.Dark),
        new(G.Purple, new SKColor(0x6E, 0x3F, 0xB8), Hat.Witch, Tool.Potion, G.Pink),
        new(new SKColor(0xF0, 0x8A, 0x24), G.Brown, Hat.Goggles, Tool.Wrench, G.Dark),
        new(G.White, G.Pink, Hat.Nurse, Tool.HeartStaff, G.Yellow),
        new(new SKColor(0x3B, 0x3F, 0x6B), new SKColor(0x2C, 0x2F, 0x52), Hat.Mask, Tool.Shuriken, G.Dark),
    ];

    public static void All(string root)
    {
        for (var t = 0; t < Kinds.Length; t++)
        {
            for (var pose = 0; pose < 3; pose++)
            {
                for (var grade = 0; grade < 3; grade++)
                {
                    using var img = new Img(180, 180);
                    Draw(img.C, Kinds[t], pose, grade);
                    // Pose 2 at grade 1 becomes file 7 (2 * 3 + 1), so an ally's nine images are
                    // numbered 0 to 8 with no gaps.
                    G.Save(img, root, $"Friend/{t}/{(pose * 3) + grade}.png");
                }
            }
        }
    }

    /// <summary>The tutorial guide: a kindly sage drawn in the allies' style, larger.</summary>
    public static void Narrator(SKCanvas c)
    {
        c.Save();
        // Draw lays its figure out for a 180-unit square, so this scale of about 1.67 makes it
        // fill 300 units. The save and restore keep the scale from leaking into what the caller
        // draws next.
        c.Scale(300f / 180f, 300f / 180f);
        // Pose 0 at grade 1 gives the idle stance with silver trim, a cape and a badge, but no
        // crown or sparkles.
        Draw(c, new Ally(G.Teal, new SKColor(0x5A, 0x6B, 0xD8), Hat.Wizard, Tool.HeartStaff, G.White), 0, 1);
        c.Restore();
    }

    /// <summary>
    /// Draws one figure in a 180-unit square on top of the canvas's current transform. Pose is 0
    /// idle, 1 attack, 2 skill; grade runs from 0 to 2, and any other grade would take the gold
    /// trim without the grade 2 extras.
    /// </summary>
    private static void Draw(SKCanvas c, Ally a, int pose, int grade)
    {
        var trim = grade switch { 0 => G.Light(a.Outfit, 0.5f), 1 => G.Silver, _ => G.Gold };
        c.Save();
        // From here the origin lies between the feet and y is negative upwards, in units of 0.86.
        // The head centre at y = -108, for example, lands at 172 - 92.9, about 79 from the top of
        // the image.
        c.Translate(86, 172);
        c.Scale(0.86f, 0.86f);
        if (grade == 2)
        {
            G.Glow(c, 0, -84, 88, new SKColor(0xFF, 0xE6, 0x70, 150));
        }
        if (pose == 2)
        {
            using var burst = G.Star(0, -80, 12, 86, 56, -90);
            G.Flat(c, burst, G.A(G.Light(a.Outfit, 0.6f), 150));
        }
        // The ground shadow comes before the lean and hop are applied, so it stays flat on the
        // floor while the figure tilts or jumps.
        using (var sh = G.Fill(new SKColor(0, 0, 0, 45)))
        {
            c.DrawOval(0, -3, 40, 7, sh);
        }
        var lean = pose == 1 ? 8f : 0f;
        var hop = pose == 2 ? -8f : 0f;
        // The tilt turns about the feet, 8 degrees clockwise in the attack pose. Lean and hop
        // belong to different poses, so at most one of them is non-zero and their order has no
        // effect.
        c.RotateDegrees(lean, 0, 0);
        c.Translate(0, hop);

        // Cape for advanced grades.
        if (grade >= 1)
        {
            using var cape = new SKPath();
            cape.MoveTo(-22, -72);
            cape.CubicTo(-46, -50, -50, -20, -44, -12);
            cape.LineTo(10, -16);
            cape.LineTo(18, -72);
            cape.Close();
            G.Shape(c, cape, grade == 2 ? new SKColor(0xC2, 0x2E, 0x4A) : G.Shade(a.Outfit, 0.3f), 4, false);
        }
        using var f1 = G.Oval(-14, -9, 13, 8);
        // The front foot steps 6 units forward in the attack pose to go with the lean.
        using var f2 = G.Oval(14 + (pose == 1 ? 6 : 0), -9, 13, 8);
        G.Shape(c, f1, G.Dark, 4, false);
        G.Shape(c, f2, G.Dark, 4, false);

        // Back arm.
        var armUp = pose == 2;
        // The back arm is painted before the body and head, so both overlap it. In the skill pose
        // it is raised from -46 to -90, beside the head.
        using (var ba = G.Oval(-30, armUp ? -90 : -46, 9, 12))
        {
            G.Shape(c, ba, G.Shade(a.Outfit, 0.15f), 4, false);
        }

        using var body = G.RRect(-28, -72, 56, 62, 22);
        G.Shape(c, body, a.Outfit, 4.5f);
        using (var belt = G.Stroke(trim, 6))
        {
            // The belt line runs a little wider than the body, and the clip trims its ends to the
            // rounded sides. Without the restore, the clip would also cut off the head, hat and
            // tool drawn later.
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            c.DrawLine(-30, -30, 30, -30, belt);
            c.Restore();
        }
        if (grade >= 1)
        {
            using var badge = G.SoftStar(0, -50, 5, 10, 5, 1.5f);
            G.Shape(c, badge, trim, 2.5f, false);
        }

        // Head.
        var hy = -108f;
        using var head = G.Circle(0, hy, 38);
        G.Shape(c, head, G.Skin, 4.5f, false, 0.15f);
        // The hair goes on first, then the face, then the hat over both, so that hats cover the
        // top of the fringe and the Viking's beard can cover the mouth. The crown comes last
        // because it sits on the hat.
        HatBack(c, a, hy);
        Face(c, a, hy, pose);
        HatFront(c, a, hy, trim, grade);
        if (grade == 2)
        {
            Crown(c, a.Hat, hy);
        }

        // Front arm with the tool.
        var ax = pose switch { 1 => 38f, 2 => 46f, _ => 30f };
        var ay = pose switch { 1 => -52f, 2 => -80f, _ => -42f };
        // The tool is drawn before the arm and hand, so that the hand covers the grip and seems to
        // hold it.
        ToolDraw(c, a.Tool, ax, ay, pose, grade);
        using var arm = G.Oval(ax, ay, 10, 12);
        G.Shape(c, arm, a.Outfit, 4, false);
        using var hand = G.Circle(ax + 4, ay + 4, 7);
        G.Shape(c, hand, G.Skin, 3, false);
        c.Restore();

        // The restore above has ended the feet-based coordinates, so the marks below are placed in
        // the 180-unit square, from its top left corner, and do not lean or hop.
        if (pose == 1)
        {
            // Speed lines behind the swing.
            for (var i = 0; i < 3; i++)
            {
                // Each line starts 6 units further right and 18 lower than the one before but ends
                // at the same x, so the widths shrink from 22 to 16 to 10.
                G.Line(c, 150 + (i * 6), 70 + (i * 18), 172, 66 + (i * 18), G.A(G.White, 220), 5);
            }
        }
        if (grade == 2 || pose == 2)
        {
            for (var i = 0; i < 4; i++)
            {
                // The two arrays are read in parallel: entry 0 is the point (24, 40), entry 3 is
                // (150, 118). The four points lie around the figure, two high and two low.
                var sx = new[] { 24f, 156f, 36f, 150f }[i];
                var sy = new[] { 40f, 34f, 120f, 118f }[i];
                using var sp = G.Star(sx, sy, 4, 9, 3);
                G.Shape(c, sp, grade == 2 ? G.Yellow : G.White, 2, false);
            }
        }
    }


    /// <summary>
    /// The eyes sit at x = 10 and 30 and the mouth near 21, right of the head centre at 0, which
    /// turns the face towards the side the tool is on.
    /// </summary>
    private static void Face(SKCanvas c, Ally a, float hy, int pose)
    {
        // The cloth is painted before the eyes so that they stay visible where it reaches up to
        // them. It hides the lower face, which is why mouth and blush are left out for this hat
        // below.
        if (a.Hat == Hat.Mask)
        {
            using var mask = G.RRect(-38, hy - 4, 76, 28, 10);
            G.Shape(c, mask, G.Shade(a.Outfit, 0.2f), 4, false);
        }
        if (pose == 2)
        {
            // Happy closed eyes.
            using var s = G.Stroke(G.Ink, 4.5f);
            using var e1 = new SKPath();
            // Skia measures angles clockwise from the right, so 200 to 340 degrees passes over the
            // top at 270 and gives an upward arch.
            e1.AddArc(new SKRect(2, hy - 12, 18, hy + 2), 200, 140);
            using var e2 = new SKPath();
            e2.AddArc(new SKRect(22, hy - 12, 38, hy + 2), 200, 140);
            c.DrawPath(e1, s);
            c.DrawPath(e2, s);
        }
        else
        {
            G.Eye(c, 10, hy - 4, 8.5f, 0.35f);
            G.Eye(c, 30, hy - 4, 8.5f, 0.35f);
        }
        if (a.Hat != Hat.Mask)
        {
            using var m = new SKPath();
            // Both active poses get an open mouth, while idle gets a smile: its arc from 20 to 160
            // degrees passes through 90, the bottom of the oval.
            if (pose >= 1)
            {
                m.AddOval(new SKRect(14, hy + 10, 28, hy + 22));
                G.Shape(c, m, new SKColor(0xC8, 0x3E, 0x5A), 3, false);
            }
            else
            {
                m.AddArc(new SKRect(13, hy + 6, 29, hy + 18), 20, 140);
                using var s = G.Stroke(G.Ink, 3.5f);
                c.DrawPath(m, s);
            }
            using var blush = G.Fill(new SKColor(0xFF, 0x7A, 0x90, 110));
            c.DrawOval(-2, hy + 10, 6, 4, blush);
            c.DrawOval(38, hy + 10, 5, 4, blush);
        }
    }

    /// <summary>
    /// Draws the hair, not a part of the hat. It comes after the head and before the face, so its
    /// lower edge shows as a fringe on the forehead wherever the hat leaves it free.
    /// </summary>
    private static void HatBack(SKCanvas c, Ally a, float hy)
    {
        // Hair fringe that the hats sit on.
        using var hair = new SKPath();
        hair.MoveTo(-38, hy + 4);
        hair.CubicTo(-44, hy - 40, 20, hy - 56, 38, hy - 14);
        hair.QuadTo(20, hy - 24, 6, hy - 18);
        hair.QuadTo(-6, hy - 10, -20, hy - 18);
        hair.QuadTo(-26, hy - 4, -38, hy + 4);
        hair.Close();
        G.Shape(c, hair, a.Hair, 4, false);
    }

    /// <summary>
    /// Draws the hat around the head centre hy. Trim shows the grade on the metal helmets, the
    /// Jester's bells and the bands of the Wizard, Witch and TopHat; the other hats look the same
    /// at each grade apart from the crown.
    /// </summary>
    private static void HatFront(SKCanvas c, Ally a, float hy, SKColor trim, int grade)
    {
        var col = a.HatCol;
        switch (a.Hat)
        {
            case Hat.Hood:
            case Hat.Cap:
            {
                // The path goes over the outside of the head and returns along an inner curve,
                // leaving an opening for the face. Hood and Cap share it and differ in the back
                // tip or the snowflake.
                using var p = new SKPath();
                p.MoveTo(-42, hy + 14);
                p.CubicTo(-50, hy - 50, 30, hy - 64, 44, hy - 14);
                p.LineTo(30, hy - 18);
                p.CubicTo(18, hy - 40, -20, hy - 40, -30, hy + 10);
                p.Close();
                G.Shape(c, p, col, 4.5f);
                if (a.Hat == Hat.Hood)
                {
                    using var tip = G.Poly(-30, hy - 36, -64, hy - 30, -38, hy - 14);
                    G.Shape(c, tip, col, 4, false);
                }
                else
                {
                    using var flake = G.Star(-6, hy - 44, 6, 9, 3);
                    G.Shape(c, flake, G.White, 2.5f, false);
                }
                break;
            }
            case Hat.Helmet:
            case Hat.Knight:
            case Hat.Viking:
            {
                using var dome = new SKPath();
                dome.MoveTo(-40, hy - 6);
                dome.CubicTo(-40, hy - 60, 40, hy - 60, 40, hy - 6);
                dome.Close();
                G.Shape(c, dome, col, 4.5f);
                using var rim = G.RRect(-44, hy - 12, 88, 12, 6);
                // At grade 0 the rim is a shade of the helmet's own colour, since the trim at that
                // grade is a tint of the outfit; higher grades use silver or gold.
                G.Shape(c, rim, grade == 0 ? G.Shade(col, 0.15f) : trim, 4, false);
                if (a.Hat == Hat.Knight)
                {
                    using var plume = new SKPath();
                    plume.MoveTo(0, hy - 44);
                    // The curves of the plume end at their starting point, so the outline is
                    // complete without a Close call. The beard below works the same way.
                    plume.CubicTo(-20, hy - 80, -50, hy - 70, -56, hy - 50);
                    plume.CubicTo(-40, hy - 58, -20, hy - 50, 0, hy - 44);
                    G.Shape(c, plume, G.Red, 4, false);
                }
                if (a.Hat == Hat.Viking)
                {
                    using var h1 = G.Poly(-36, hy - 24, -58, hy - 64, -24, hy - 38);
                    using var h2 = G.Poly(36, hy - 24, 58, hy - 64, 24, hy - 38);
                    G.Shape(c, h1, G.White, 4, false);
                    G.Shape(c, h2, G.White, 4, false);
                    using var beard = new SKPath();
                    beard.MoveTo(-4, hy + 14);
                    beard.CubicTo(0, hy + 50, 44, hy + 40, 40, hy + 8);
                    beard.QuadTo(20, hy + 26, -4, hy + 14);
                    G.Shape(c, beard, a.Hair, 4, false);
                }
                break;
            }
            case Hat.Jester:
            {
                // The two horns meet at (0, hy - 34), and the headband drawn last covers that join
                // and their lower ends. The bells sit 2 units below the horn tips at x = -62 and
                // 60.
                using var l = new SKPath();
                l.MoveTo(-34, hy - 20);
                l.QuadTo(-60, hy - 60, -62, hy - 20);
                l.QuadTo(-40, hy - 40, 0, hy - 34);
                l.Close();
                using var r = new SKPath();
                r.MoveTo(34, hy - 20);
                r.QuadTo(56, hy - 72, 60, hy - 30);
                r.QuadTo(30, hy - 44, 0, hy - 34);
                r.Close();
                G.Shape(c, l, col, 4, false);
                G.Shape(c, r, G.Yellow, 4, false);
                using var b1 = G.Circle(-62, hy - 18, 8);
                using var b2 = G.Circle(60, hy - 28, 8);
                G.Shape(c, b1, trim, 3, false);
                G.Shape(c, b2, trim, 3, false);
                using var band = G.RRect(-38, hy - 34, 76, 14, 7);
                G.Shape(c, band, G.Purple, 4, false);
                break;
            }
            case Hat.Wizard:
            case Hat.Witch:
            {
                using var cone = new SKPath();
                cone.MoveTo(-36, hy - 24);
                cone.QuadTo(-6, hy - 66, -30, hy - 88);
                cone.QuadTo(20, hy - 70, 36, hy - 24);
                cone.Close();
                G.Shape(c, cone, col, 4.5f);
                // The brim is centred on the cone's base line at hy - 24, so it has to follow the
                // cone to hide the straight lower edge.
                using var brim = G.Oval(0, hy - 24, 54, 11);
                G.Shape(c, brim, G.Shade(col, 0.1f), 4, false);
                using var band = G.Stroke(trim, 5);
                c.DrawLine(-30, hy - 34, 30, hy - 34, band);
                using var st = G.Star(6, hy - 52, 5, 8, 3.5f);
                G.Shape(c, st, G.Yellow, 2.5f, false);
                break;
            }
            case Hat.Headband:
            case Hat.Samurai:
            {
                // Headband and Samurai share the band and its knotted tail; the bun and the white
                // dot belong to the Samurai alone.
                using var band = G.RRect(-40, hy - 30, 80, 14, 6);
                G.Shape(c, band, col, 4, false);
                using var tail = G.Poly(-38, hy - 26, -62, hy - 14, -56, hy - 6, -36, hy - 18);
                G.Shape(c, tail, col, 4, false);
                if (a.Hat == Hat.Samurai)
                {
                    using var bun = G.Circle(-10, hy - 48, 12);
                    G.Shape(c, bun, a.Hair, 4, false);
                    using var dot = G.Circle(14, hy - 23, 5);
                    G.Flat(c, dot, G.White);
                }
                break;
            }
            case Hat.TopHat:
            {
                using var brim = G.Oval(0, hy - 30, 48, 9);
                G.Shape(c, brim, col, 4, false);
                // The tall part reaches down to hy - 28, just past the brim's centre at hy - 30,
                // and is drawn after it so no gap shows between them.
                using var top = G.RRect(-28, hy - 84, 56, 56, 8);
                G.Shape(c, top, col, 4.5f);
                using var band = G.RRect(-28, hy - 46, 56, 10, 2);
                G.Shape(c, band, trim, 3, false);
                break;
            }
            case Hat.Goggles:
            {
                using var strap = G.RRect(-40, hy - 28, 80, 10, 5);
                G.Shape(c, strap, col, 3.5f, false);
                using var g1 = G.Circle(4, hy - 26, 12);
                using var g2 = G.Circle(28, hy - 26, 12);
                G.Shape(c, g1, new SKColor(0x9F, 0xE8, 0xFF), 4);
                G.Shape(c, g2, new SKColor(0x9F, 0xE8, 0xFF), 4);
                break;
            }
            case Hat.Nurse:
            {
                using var cap = G.RRect(-26, hy - 56, 52, 26, 8);
                G.Shape(c, cap, G.White, 4);
                // The twelve points trace a cross 18 units wide and high with arms 8 thick. It is
                // centred on hy - 43, the middle of the cap, which spans hy - 56 to hy - 30.
                using var cross = G.Poly(-4, hy - 52, 4, hy - 52, 4, hy - 47, 9, hy - 47, 9, hy - 39, 4, hy - 39, 4, hy - 34, -4, hy - 34, -4, hy - 39, -9, hy - 39, -9, hy - 47, -4, hy - 47);
                G.Flat(c, cross, G.Red);
                break;
            }
            case Hat.Mask:
            {
                // This hood leaves the face open between its outer and inner curves; the cloth
                // over the mouth comes from Face.
                using var hood = new SKPath();
                hood.MoveTo(-42, hy + 6);
                hood.CubicTo(-46, hy - 56, 42, hy - 56, 42, hy - 10);
                hood.LineTo(38, hy - 10);
                hood.CubicTo(20, hy - 26, -10, hy - 26, -30, hy - 6);
                hood.Close();
                G.Shape(c, hood, col, 4.5f);
                using var tail = G.Poly(-38, hy - 20, -64, hy - 4, -58, hy + 6, -36, hy - 8);
                G.Shape(c, tail, G.Red, 4, false);
                break;
            }
        }
    }

    private static void Crown(SKCanvas c, Hat hat, float hy)
    {
        // The height follows the hat so that the crown rests on it. The helmets need the highest,
        // hy - 70 = -178; its middle point is then at -184, or -192 with the skill hop, which
        // lands near y = 7 in the image and so stays inside it.
        var top = hat switch { Hat.Wizard or Hat.Witch => hy - 58, Hat.TopHat => hy - 62, Hat.Knight or Hat.Viking or Hat.Helmet => hy - 70, Hat.Jester => hy - 60, _ => hy - 62 };
        using var cr = G.Poly(-20, top + 20, -22, top, -11, top + 10, 0, top - 6, 11, top + 10, 22, top, 20, top + 20);
        G.Shape(c, cr, G.Gold, 3.5f);
        using var gem = G.Circle(0, top + 12, 4);
        G.Flat(c, gem, G.Red);
    }

    /// <summary>
    /// Draws the tool around the hand at (x, y). Tools that turn are laid out straight and rotated
    /// about that point inside a save and restore; otherwise the arm and hand drawn next would turn
    /// as well.
    /// </summary>
    private static void ToolDraw(SKCanvas c, Tool t, float x, float y, int pose, int grade)
    {
        var metal = grade == 2 ? G.Gold : G.Silver;
        var fx = pose == 2 ? new SKColor(0xFF, 0xF4, 0xA0, 170) : new SKColor(0xFF, 0xFF, 0xFF, 0);
        switch (t)
        {
            case Tool.Bow:
            {
                using var bow = new SKPath();
                // The arc covers the right side of an oval centred on x + 12, from -80 to 80
                // degrees. Its ends fall at about x + 15 and y - 39 or y + 39, which is where the
                // string is tied.
                bow.AddArc(new SKRect(x - 6, y - 40, x + 30, y + 40), -80, 160);
                // The path is stroked wide in ink and then narrower in colour, so the ink remains
                // as an outline. The shafts and handles below are drawn in the same two passes.
                using (var s = G.Stroke(G.Ink, 10))
                {
                    c.DrawPath(bow, s);
                }
                using (var s = G.Stroke(grade == 2 ? G.Gold : G.Brown, 5))
                {
                    c.DrawPath(bow, s);
                }
                G.Line(c, x + 15, y - 39, x + 15, y + 39, G.White, 2);
                if (pose >= 1)
                {
                    G.Line(c, x - 6, y, x + 46, y, G.Ink, 7);
                    G.Line(c, x - 6, y, x + 46, y, G.Brown, 3);
                    using var tip = G.Poly(x + 44, y - 6, x + 56, y, x + 44, y + 6);
                    G.Shape(c, tip, metal, 2.5f, false);
                }
                break;
            }
            case Tool.Spear:
            case Tool.Lance:
            {
                // The weapon is laid out pointing right, so 0 degrees is a level thrust. Negative
                // angles turn it upwards: -60 at rest and -80, almost upright, for the skill.
                var ang = pose == 1 ? 0f : pose == 2 ? -80f : -60f;
                c.Save();
                c.RotateDegrees(ang, x, y);
                G.Line(c, x - 30, y, x + 50, y, G.Ink, 10);
                G.Line(c, x - 30, y, x + 50, y, G.Brown, 5);
                using SKPath head = t == Tool.Spear ? G.Poly(x + 48, y - 9, x + 72, y, x + 48, y + 9) : G.Poly(x + 40, y - 13, x + 82, y, x + 40, y + 13);
                G.Shape(c, head, metal, 3.5f);
                c.Restore();
                break;
            }
            case Tool.Juggle:
            {
                for (var i = 0; i < 3; i++)
                {
                    var bx = x - 18 + (i * 18);
                    // The middle bomb flies 16 higher than its neighbours, and the skill pose
                    // lifts all three by 20. With the hand at y = -80 that gives -130, -146 and
                    // -130.
                    var by = y - 30 - (i == 1 ? 16 : 0) - (pose == 2 ? 20 : 0);
                    using var b = G.Circle(bx, by, 9);
                    G.Shape(c, b, G.Dark, 3);
                    G.Line(c, bx, by - 9, bx + 4, by - 14, G.Orange, 3);
                }
                break;
            }
            case Tool.FlameStaff:
            case Tool.IceStaff:
            case Tool.HeartStaff:
            {
                // The shaft ends here, 50 above the hand, and both the glow and the head of the
                // staff are placed from this point.
                var tipY = y - 50;
                G.Line(c, x + 2, y + 30, x + 4, tipY, G.Ink, 9);
                G.Line(c, x + 2, y + 30, x + 4, tipY, grade == 2 ? G.Gold : G.Brown, 4.5f);
                var glow = t switch { Tool.FlameStaff => new SKColor(0xFF, 0x90, 0x30, 170), Tool.IceStaff => new SKColor(0x90, 0xE0, 0xFF, 170), _ => new SKColor(0xFF, 0x80, 0xB0, 170) };
                G.Glow(c, x + 4, tipY - 8, pose >= 1 ? 30 : 20, glow);
                // Each branch yields a new path, held in a plain local and therefore disposed by
                // hand once it is drawn.
                SKPath top = t switch
                {
                    Tool.FlameStaff => FlamePath(x + 4, tipY - 6, 14),
                    Tool.IceStaff => G.Star(x + 4, tipY - 8, 6, 14, 5),
                    _ => Heart(x + 4, tipY - 8, 13),
                };
                G.Shape(c, top, t switch { Tool.FlameStaff => G.Orange, Tool.IceStaff => new SKColor(0xBF, 0xEB, 0xFF), _ => G.Pink }, 3.5f);
                top.Dispose();
                break;
            }
            case Tool.BigBomb:
            {
                // The fuse and spark are placed from this height too, so the whole bomb rises
                // together from 6 to 30 above the hand.
                var by = pose == 2 ? y - 30 : y - 6;
                using var b = G.Circle(x + 10, by, 24);
                G.Shape(c, b, G.Dark, 4.5f);
                G.Line(c, x + 16, by - 24, x + 24, by - 34, G.Brown, 4);
                using var sp = G.Star(x + 26, by - 36, 5, 7, 3);
                G.Shape(c, sp, G.Yellow, 2, false);
                break;
            }
            case Tool.CoinBag:
            {
                using var bag = G.Oval(x + 10, y + 4, 18, 20);
                G.Shape(c, bag, new SKColor(0xC8, 0x9A, 0x5A), 4);
                using var coin = G.Circle(x + 10, y + 6, 8);
                G.Shape(c, coin, G.Gold, 3, false);
                // Coins fly out of the bag in both active poses.
                if (pose >= 1)
                {
                    using var c1 = G.Circle(x + 34, y - 26, 8);
                    using var c2 = G.Circle(x + 20, y - 40, 7);
                    G.Shape(c, c1, G.Gold, 3, false);
                    G.Shape(c, c2, G.Gold, 3, false);
                }
                break;
            }
            case Tool.Hammer:
            {
                // The hammer is laid out upright, so the attack's 40 degrees swings it forward,
                // while the negative angles tip it back.
                var ang = pose == 1 ? 40f : pose == 2 ? -70f : -30f;
                c.Save();
                c.RotateDegrees(ang, x, y);
                G.Line(c, x, y + 10, x, y - 40, G.Ink, 10);
                G.Line(c, x, y + 10, x, y - 40, G.Brown, 5);
                using var head = G.RRect(x - 20, y - 60, 40, 26, 6);
                G.Shape(c, head, metal, 4);
                c.Restore();
                break;
            }
            case Tool.Katana:
            {
                // The blade is laid out pointing right: 10 degrees dips it just below level for
                // the cut, and -80 holds it nearly upright.
                var ang = pose == 1 ? 10f : pose == 2 ? -80f : -50f;
                c.Save();
                c.RotateDegrees(ang, x, y);
                G.Line(c, x - 10, y, x + 6, y, G.Ink, 9);
                G.Line(c, x - 10, y, x + 6, y, G.Red, 5);
                using var blade = G.Poly(x + 6, y - 4, x + 66, y - 6, x + 74, y, x + 6, y + 4);
                G.Shape(c, blade, metal, 3);
                c.Restore();
                break;
            }
            case Tool.Potion:
            {
                // Flask and neck share this height, so they rise together by 20 in the skill pose.
                var py = pose == 2 ? y - 20 : y;
                using var flask = G.Circle(x + 10, py, 14);
                G.Shape(c, flask, new SKColor(0x7D, 0xF0, 0x9A), 4);
                using var neck = G.RRect(x + 5, py - 24, 10, 12, 3);
                G.Shape(c, neck, G.White, 3, false);
                break;
            }
            case Tool.Wrench:
            {
                c.Save();
                // Idle and skill share the backward tilt of -40 degrees; the attack swings it
                // forward to 30.
                c.RotateDegrees(pose == 1 ? 30 : -40, x, y);
                G.Line(c, x, y + 10, x, y - 40, G.Ink, 11);
                G.Line(c, x, y + 10, x, y - 40, metal, 6);
                using var jaw = G.Circle(x, y - 46, 12);
                G.Shape(c, jaw, metal, 4, false);
                c.Restore();
                break;
            }
            case Tool.Shuriken:
            {
                // The attack moves the star 30 ahead of the hand, as if just thrown, and each pose
                // also adds 20 to its angle: -90, -70, -50.
                var sx = pose == 1 ? x + 30 : x + 8;
                var sy = pose == 2 ? y - 24 : y - 8;
                using var s = G.Star(sx, sy, 4, 15, 5, (pose * 20) - 90);
                G.Shape(c, s, metal, 3.5f);
                using var hole = G.Circle(sx, sy, 3);
                G.Flat(c, hole, G.Ink);
                break;
            }
        }
        // Comes after the tool so that the skill glow lies over it; the arm and hand are still
        // drawn on top.
        if (pose == 2)
        {
            G.Glow(c, x, y - 10, 20, fx);
        }
    }

    /// <summary>
    /// Builds a flame that starts and ends at its tip, 1.8 r above y, with the sides widest near r.
    /// For r = 14 the tip is 25.2 above y and the bottom about 11.6 below. The caller owns the
    /// returned path and must dispose it.
    /// </summary>
    public static SKPath FlamePath(float x, float y, float r)
    {
        var p = new SKPath();
        p.MoveTo(x, y - (r * 1.8f));
        p.CubicTo(x + (r * 0.3f), y - r, x + (r * 1.2f), y - (r * 0.6f), x + r, y + (r * 0.3f));
        p.CubicTo(x + (r * 0.9f), y + r, x - (r * 0.9f), y + r, x - r, y + (r * 0.3f));
        p.CubicTo(x - (r * 1.1f), y - (r * 0.5f), x - (r * 0.4f), y - (r * 0.7f), x, y - (r * 1.8f));
        p.Close();
        return p;
    }

    /// <summary>
    /// Builds a heart from two mirrored curves that meet at the point, r below y, and at the notch,
    /// 0.4 r above it. For r = 13 these are 13 below and 5.2 above. The caller must dispose the
    /// path.
    /// </summary>
    public static SKPath Heart(float x, float y, float r)
    {
        var p = new SKPath();
        p.MoveTo(x, y + r);
        p.CubicTo(x - (r * 1.6f), y - (r * 0.1f), x - (r * 0.8f), y - (r * 1.3f), x, y - (r * 0.4f));
        p.CubicTo(x + (r * 0.8f), y - (r * 1.3f), x + (r * 1.6f), y - (r * 0.1f), x, y + r);
        p.Close();
        return p;
    }
}

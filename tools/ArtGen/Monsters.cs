/*
 * Draws the ordinary monsters and the projectiles and saves them as PNGs under Monster/ and
 * Bullet/. All combines each entry of a kind table with each pose in Frames, so the single routine
 * DrawMonster yields six frames per monster; the same poses then go to Bosses. DrawMonster puts
 * the origin at the feet, paints from back to front and calls helpers for the slime body, wings,
 * horns and weapon, placed from one shared body height. Bullets does not use the poses.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Monster frame sets: WALK1, WALK2, READY1, READY2, ATTACK, DIE. Monsters walk leftwards.</summary>
internal static class Monsters
{
    private enum Body { Slime, Goblin, Imp, Shroom, Rock, Bee, Brute, Fish }

    /// <summary>
    /// Size sets both canvas and scale: the art is laid out for 150, so 110 gives a scale of 0.73
    /// on a 130 pixel canvas. Float removes the feet and raises the body; an empty Weapon leaves
    /// the hand bare.
    /// </summary>
    private sealed record Kind(Body Body, SKColor Col, int Size, bool Horns = false, bool Float = false, string Weapon = "");

    /// <summary>
    /// A negative Bob raises the body. Step drives both feet and wings, Arm runs from drawn back
    /// (-1) to thrust out (1.2), and Squash is a height factor.
    /// </summary>
    private readonly record struct Pose(float Bob, float Lean, float Step, float Arm, float Mouth, float Squash, bool Dead);

    /// <summary>
    /// The array index becomes the file name, so the order must stay as listed on the class. Only
    /// the last pose is Dead.
    /// </summary>
    private static readonly Pose[] Frames =
    [
        new(0, 0, 1, 0, 0.2f, 1, false),
        new(-6, 0, -1, 0.2f, 0.2f, 0.96f, false),
        new(0, 7, 0, -0.6f, 0.3f, 1, false),
        new(-2, 12, 0, -1f, 0.4f, 0.94f, false),
        new(2, -14, 0.6f, 1.2f, 1f, 1.04f, false),
        new(8, 0, 0, 0.3f, 0.6f, 0.7f, true),
    ];

    public static void All(string root)
    {
        // The key is the folder name under Monster/. Gaps are fine, because the table is walked by
        // entry.
        var kinds = new Dictionary<int, Kind>
        {
            [0] = new(Body.Slime, G.Green, 150),
            [1] = new(Body.Goblin, G.Orange, 150, Horns: true, Weapon: "club"),
            [2] = new(Body.Imp, G.Purple, 150, Horns: true, Float: true, Weapon: "orb"),
            [3] = new(Body.Shroom, G.Blue, 150, Weapon: "staff"),
            [7] = new(Body.Imp, new SKColor(0xB8, 0xC4, 0xD6), 110, Float: true),
            [9] = new(Body.Bee, G.Yellow, 150, Float: true),
            [10] = new(Body.Brute, G.Pink, 160, Horns: true, Weapon: "club"),
            [11] = new(Body.Fish, G.Teal, 150, Weapon: "orb"),
        };
        foreach (var (id, k) in kinds)
        {
            for (var f = 0; f < Frames.Length; f++)
            {
                using var img = new Img(k.Size + 20, k.Size + 20);
                // The ground line is 8 pixels above the bottom edge: a monster of size 150 stands
                // at x 85, y 162 on a 170 pixel square.
                DrawMonster(img.C, k, Frames[f], img.W / 2f, img.H - 8, k.Size / 150f);
                G.Save(img, root, $"Monster/{id}/{f}.png");
            }
        }
        for (var f = 0; f < Frames.Length; f++)
        {
            // Pose is private to this class, so the bosses get its fields as loose values. Watch
            // the argument order, since swapped floats would still compile.
            Bosses.BombMonster(root, f, Frames[f].Bob, Frames[f].Lean, Frames[f].Step, Frames[f].Dead, Frames[f].Squash);
            Bosses.Ogre(root, f, Frames[f].Bob, Frames[f].Lean, Frames[f].Arm, Frames[f].Mouth, Frames[f].Dead);
            Bosses.Snake(root, f, Frames[f].Bob, Frames[f].Lean, Frames[f].Mouth, Frames[f].Dead);
            Bosses.Summoner(root, f, Frames[f].Bob, Frames[f].Lean, Frames[f].Arm, Frames[f].Dead);
        }
        Bosses.SnakeParts(root);
        Bullets(root);
    }

    private static void DrawMonster(SKCanvas c, Kind k, Pose p, float cx, float ground, float s)
    {
        var col = p.Dead ? G.Mix(k.Col, G.Grey, 0.55f) : k.Col;
        c.Save();
        // Art is drawn facing right, then mirrored: monsters come from the right.
        c.Scale(-1, 1, cx, 0);
        // From here the origin is at the feet and the body has negative y. The move must come
        // before the scale, or cx and ground would be scaled too.
        c.Translate(cx, ground);
        c.Scale(s, s);
        if (p.Dead)
        {
            c.RotateDegrees(-18, 0, 0);
        }
        // The art still faces right here, so a counter-clockwise turn tips it back: 12 in the
        // second READY pose rears up, and -14 in ATTACK lunges forward.
        c.RotateDegrees(-p.Lean, 0, -20);
        // Flattening also widens the figure: a squash of 0.7 gives a width factor of 1.18, and
        // 1.04 gives 0.976. Scaling about the origin keeps the ground line in place.
        c.Scale(1 + ((1 - p.Squash) * 0.6f), p.Squash, 0, 0);

        using (var sh = G.Fill(new SKColor(0, 0, 0, 40)))
        {
            // The shadow ignores lift, so a floating monster hovers above it.
            c.DrawOval(0, -4, 50, 9, sh);
        }

        var lift = k.Float ? -26f : 0f;
        var feetCol = G.Shade(col, 0.3f);
        if (!k.Float)
        {
            // The feet move in opposite directions: a step of 1 puts them at -9 and 11, and -1 at
            // -27 and 29, so the two walk frames alternate.
            using var f1 = G.Oval(-18 + (p.Step * 9), -10, 15, 10);
            using var f2 = G.Oval(20 - (p.Step * 9), -10, 15, 10);
            G.Shape(c, f1, feetCol, 4, false);
            G.Shape(c, f2, feetCol, 4, false);
        }

        // Reference height for the parts above the feet. It is -62 at rest; a floating monster in
        // the second walk pose gets -62 - 6 - 26 = -94.
        var by = -62 + p.Bob + lift;
        // Back arm.
        if (k.Body != Body.Slime && k.Body != Body.Fish)
        {
            using var arm = G.Oval(-40, by + 18 + (p.Arm * 4), 11, 15);
            G.Shape(c, arm, G.Shade(col, 0.15f), 4, false);
        }
        if (k.Body == Body.Imp || k.Body == Body.Bee)
        {
            Wings(c, by, col, k.Body == Body.Bee, p.Step);
        }
        if (k.Horns)
        {
            Horns(c, by, k.Body == Body.Brute);
        }

        // This method owns the chosen path and disposes it after the belly, so later parts must
        // not use it. Bodies without a case of their own get the last oval.
        SKPath body = k.Body switch
        {
            Body.Slime => SlimePath(by),
            Body.Shroom => G.RRect(-34, by - 12, 68, 70, 28),
            Body.Brute => G.RRect(-52, by - 40, 104, 100, 44),
            Body.Fish => G.Oval(0, by + 8, 54, 44),
            _ => G.Oval(0, by + 6, 46, 50),
        };
        G.Shape(c, body, col, 5);
        // Belly patch.
        using (var belly = G.Oval(6, by + 26, 24, 20))
        {
            G.Flat(c, belly, G.A(G.Light(col, 0.45f), 200));
        }
        body.Dispose();

        if (k.Body == Body.Shroom)
        {
            using var cap = new SKPath();
            cap.MoveTo(-62, by - 4);
            cap.CubicTo(-62, by - 78, 62, by - 78, 62, by - 4);
            cap.QuadTo(0, by + 6, -62, by - 4);
            cap.Close();
            G.Shape(c, cap, G.Red, 5);
            using var w = G.Fill(G.White);
            c.DrawCircle(-28, by - 34, 10, w);
            c.DrawCircle(14, by - 48, 12, w);
            c.DrawCircle(40, by - 22, 7, w);
        }
        if (k.Body == Body.Bee)
        {
            // The same oval as the Bee gets in the body switch, so the stripes stop at its edge;
            // change the two together. The Restore below lifts the clip before the face is drawn.
            using var clip = G.Oval(0, by + 6, 46, 50);
            c.Save();
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            using var band = G.Fill(G.A(G.Ink, 200));
            c.DrawRect(-60, by + 8, 120, 12, band);
            c.DrawRect(-60, by + 32, 120, 12, band);
            c.Restore();
        }
        if (k.Body == Body.Fish)
        {
            using var fin = G.Poly(-50, by + 8, -86, by - 20, -80, by + 36);
            G.Shape(c, fin, G.Shade(col, 0.2f), 4, false);
            using var top = G.Poly(-14, by - 30, 10, by - 62, 26, by - 28);
            G.Shape(c, top, G.Shade(col, 0.1f), 4, false);
        }

        // Face.
        var ey = k.Body switch { Body.Shroom => by + 14, Body.Brute => by - 8, _ => by - 6 };
        var ex = 16f;
        if (p.Dead)
        {
            G.XEye(c, ex - 12, ey, 7);
            G.XEye(c, ex + 16, ey, 7);
        }
        else
        {
            G.Eye(c, ex - 12, ey, 11, 0.35f);
            G.Eye(c, ex + 16, ey, 11, 0.35f);
            // Angry brows make them read as enemies at a glance.
            G.Line(c, ex - 24, ey - 16, ex - 4, ey - 10, G.Ink, 5);
            G.Line(c, ex + 28, ey - 16, ex + 8, ey - 10, G.Ink, 5);
        }
        var my = ey + 22;
        using (var mouth = new SKPath())
        {
            var open = 4 + (p.Mouth * 12);
            mouth.AddOval(new SKRect(ex - 8, my - 3, ex + 18, my + open));
            G.Shape(c, mouth, new SKColor(0x8E, 0x2B, 0x45), 3.5f, false);
            // DIE has a mouth of 0.6, so the Dead test is what keeps teeth out of it; only ATTACK
            // shows them.
            if (p.Mouth > 0.5f && !p.Dead)
            {
                using var tooth = G.Fill(SKColors.White);
                c.DrawRect(ex - 2, my - 2, 6, 5, tooth);
                c.DrawRect(ex + 8, my - 2, 6, 5, tooth);
            }
        }
        using (var blush = G.Fill(new SKColor(0xFF, 0x6F, 0x91, 90)))
        {
            c.DrawOval(ex + 32, ey + 14, 7, 4, blush);
        }

        // Front arm with weapon.
        if (k.Body != Body.Slime)
        {
            // Arm moves the hand forwards and up: 1.2 puts it at x 48 and 9.6 higher, -1 at x 26
            // and 8 lower.
            var ax = 36 + (p.Arm * 10);
            var ay = by + 20 - (p.Arm * 8);
            // The weapon comes first, so the hand covers its grip.
            Weapon(c, k.Weapon, ax, ay, p.Arm, p.Dead);
            using var arm = G.Oval(ax, ay, 12, 14);
            G.Shape(c, arm, col, 4, false);
        }
        c.Restore();

        if (p.Dead)
        {
            // Dizzy stars.
            for (var i = 0; i < 3; i++)
            {
                // Drawn after the Restore, in image pixels, so the stars stay upright and
                // unsquashed; that is why s is applied to the height by hand. The middle star sits
                // 10 pixels lower.
                using var st = G.SoftStar(cx - 30 + (i * 30), ground - (115 * s) + (i % 2 * 10), 5, 10, 4.5f, 2);
                G.Shape(c, st, G.Yellow, 2.5f, false);
            }
        }
    }

    /// <summary>
    /// The caller owns the returned path. Its curved bottom reaches by + 62, which is the ground
    /// line when by is -62.
    /// </summary>
    private static SKPath SlimePath(float by)
    {
        var p = new SKPath();
        p.MoveTo(-56, by + 58);
        p.CubicTo(-64, by + 10, -36, by - 54, 0, by - 54);
        p.CubicTo(36, by - 54, 64, by + 10, 56, by + 58);
        p.QuadTo(0, by + 66, -56, by + 58);
        p.Close();
        return p;
    }

    private static void Wings(SKCanvas c, float by, SKColor col, bool bee, float flap)
    {
        var wc = bee ? new SKColor(0xE6, 0xF6, 0xFF, 210) : G.Shade(col, 0.35f);
        using var w = new SKPath();
        // Only the two upper control points move, by up to 8 units, so the wing's root and tip
        // stay fixed while its top edge beats.
        var up = flap * 8;
        w.MoveTo(-20, by - 10);
        w.CubicTo(-60, by - 70 + up, -100, by - 40 + up, -88, by - 4);
        w.CubicTo(-70, by - 10, -50, by + 4, -20, by + 10);
        w.Close();
        G.Shape(c, w, wc, 4, false);
    }

    private static void Horns(SKCanvas c, float by, bool big)
    {
        var h = big ? 34f : 24f;
        using var h1 = G.Poly(-26, by - 30, -40, by - 38 - h, -10, by - 40);
        using var h2 = G.Poly(16, by - 40, 34, by - 40 - h, 36, by - 26);
        G.Shape(c, h1, G.White, 4, false);
        G.Shape(c, h2, G.White, 4, false);
    }

    /// <summary>
    /// The point x, y is the hand. An empty or unknown name reaches the default case and draws
    /// nothing.
    /// </summary>
    private static void Weapon(SKCanvas c, string w, float x, float y, float arm, bool dead)
    {
        switch (w)
        {
            case "club":
            {
                c.Save();
                // Turns about the hand: an arm of -1 holds the club 75 degrees back, and 1.2
                // swings it 24 degrees forward.
                c.RotateDegrees(-30 + (arm * 45), x, y);
                using var club = new SKPath();
                club.MoveTo(x - 5, y + 6);
                club.LineTo(x - 12, y - 56);
                club.QuadTo(x + 2, y - 72, x + 16, y - 56);
                club.LineTo(x + 5, y + 6);
                club.Close();
                G.Shape(c, club, G.Brown, 4);
                c.Restore();
                break;
            }
            case "orb":
            {
                var ox = x + 10 + (arm * 8);
                var oy = y - 22;
                if (!dead)
                {
                    G.Glow(c, ox, oy, 30, new SKColor(0xFF, 0x70, 0xE0, 150));
                }
                using var orb = G.Circle(ox, oy, 14);
                G.Shape(c, orb, G.Pink, 4);
                break;
            }
            case "staff":
            {
                G.Line(c, x + 2, y + 30, x + 10 + (arm * 12), y - 60, G.Ink, 11);
                G.Line(c, x + 2, y + 30, x + 10 + (arm * 12), y - 60, G.Brown, 6);
                using var gem = G.SoftStar(x + 10 + (arm * 12), y - 66, 4, 15, 7, 2);
                if (!dead)
                {
                    G.Glow(c, x + 10 + (arm * 12), y - 66, 32, new SKColor(0x7D, 0xF9, 0xFF, 150));
                }
                G.Shape(c, gem, G.Teal, 3.5f, false);
                break;
            }
            default:
                break;
        }
    }

    private static void Bullets(string root)
    {
        // 0: goo ball (ranged monsters), 1: boss missile, 2: fireball, 3: venom orb (snake), 4: ally arrow.
        using (var img = new Img(64, 64))
        {
            G.Glow(img.C, 32, 32, 30, new SKColor(0xC0, 0x6B, 0xFF, 120));
            using var b = G.Circle(32, 32, 17);
            G.Shape(img.C, b, G.Purple, 4);
            G.Save(img, root, "Bullet/0.png");
        }
        using (var img = new Img(112, 56))
        {
            var c = img.C;
            using var flame = G.Poly(24, 18, 0, 28, 24, 38);
            G.Shape(c, flame, G.Orange, 3, false);
            using var body = G.RRect(20, 14, 70, 28, 14);
            G.Shape(c, body, G.Grey, 4);
            using var nose = new SKPath();
            nose.MoveTo(84, 14);
            // The curve gets only halfway to its control point, so the tip is at x 97, inside the
            // 112 pixel canvas.
            nose.QuadTo(110, 28, 84, 42);
            nose.Close();
            G.Shape(c, nose, G.Red, 4, false);
            using var fin = G.Poly(28, 14, 40, 2, 48, 14);
            G.Shape(c, fin, G.Red, 3, false);
            using var fin2 = G.Poly(28, 42, 40, 54, 48, 42);
            G.Shape(c, fin2, G.Red, 3, false);
            G.Save(img, root, "Bullet/1.png");
        }
        using (var img = new Img(80, 64))
        {
            var c = img.C;
            using var tail = new SKPath();
            // The tail is 36 high at x 52, the same as the diameter of the ball drawn over it, so
            // the two join without a step.
            tail.MoveTo(52, 14);
            tail.QuadTo(20, 18, 2, 32);
            tail.QuadTo(20, 46, 52, 50);
            tail.Close();
            G.Shape(c, tail, G.Orange, 3, false);
            G.Glow(c, 52, 32, 28, new SKColor(0xFF, 0xE0, 0x60, 160));
            using var b = G.Circle(52, 32, 18);
            G.Shape(c, b, G.Yellow, 4);
            G.Save(img, root, "Bullet/2.png");
        }
        using (var img = new Img(64, 64))
        {
            // A glowing crystal shard: the allies' shot and the snake's, read as a bolt of energy either way.
            var c = img.C;
            G.Glow(c, 32, 32, 30, new SKColor(0x7D, 0xFF, 0xD0, 150));
            using var shard = G.Poly(32, 6, 50, 30, 32, 58, 14, 30);
            G.Shape(c, shard, new SKColor(0x3F, 0xD8, 0xA8), 4, false);
            using var facet = G.Poly(32, 13, 43, 30, 32, 30, 21, 30);
            G.Shape(c, facet, new SKColor(0xB8, 0xFF, 0xE6), 0f, false);
            using var spark = G.Circle(27, 22, 3.5f);
            G.Shape(c, spark, SKColors.White, 0f, false);
            G.Save(img, root, "Bullet/3.png");
        }
        using (var img = new Img(96, 32))
        {
            var c = img.C;
            G.Line(c, 10, 16, 76, 16, G.Ink, 9);
            G.Line(c, 10, 16, 76, 16, G.Brown, 4);
            using var head = G.Poly(72, 6, 92, 16, 72, 26);
            G.Shape(c, head, G.Silver, 3, false);
            using var f1 = G.Poly(4, 6, 20, 16, 4, 26, 14, 16);
            G.Shape(c, f1, G.Red, 3, false);
            G.Save(img, root, "Bullet/4.png");
        }
    }
}

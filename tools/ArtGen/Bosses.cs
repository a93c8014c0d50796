/*
 * Draws the animation frames of the bomb monster and three bosses, plus a few loose sprites, and
 * saves them below root. A frame method takes its pose from the caller (bob, lean, arm and so on),
 * while f picks the file name and switches on extras such as glows. It mirrors the canvas and
 * moves the origin to a point on the ground, so negative y is up and shapes drawn towards positive
 * x end up on the left of the image. Shapes are painted back to front, which makes statement order
 * the depth order. The methods share no state and can run in any order.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The bomb monster and the three bosses, with the bosses' loose parts.</summary>
internal static class Bosses
{
    /// <summary>
    /// The pose arguments are used as given, with no range checks. A dead frame ignores lean, but
    /// bob, step and squash still apply to it.
    /// </summary>
    public static void BombMonster(string root, int f, float bob, float lean, float step, bool dead, float squash)
    {
        using var img = new Img(170, 170);
        var c = img.C;
        var cx = 85f;
        var gy = 162f;
        c.Save();
        // Together with the translate below, this maps local x to 85 - x, so the eye at local 30
        // lands at pixel 55 and the monster faces left.
        c.Scale(-1, 1, cx, 0);
        c.Translate(cx, gy);
        // The minus sign works with the mirror: a positive lean tips the top to the right of the
        // image, away from the side the monster faces.
        c.RotateDegrees(-lean * (dead ? 0 : 1));
        using (var sh = G.Fill(new SKColor(0, 0, 0, 40)))
        {
            c.DrawOval(0, -4, 46, 8, sh);
        }
        // The feet move in opposite directions: step 1 puts them at -9 and 11, step -1 at -27 and
        // 29.
        using var f1 = G.Oval(-18 + (step * 9), -10, 14, 9);
        using var f2 = G.Oval(20 - (step * 9), -10, 14, 9);
        G.Shape(c, f1, G.Orange, 4, false);
        G.Shape(c, f2, G.Orange, 4, false);
        var by = -66 + bob;
        var body = dead ? G.Mix(G.Dark, G.Grey, 0.4f) : G.Dark;
        c.Save();
        // Squashing widens the body by half of the height it loses, so 0.8 gives 1.1 wide by 0.8
        // high. The pivot is the ground point, and the feet are already drawn, so they keep their
        // shape.
        c.Scale(1 + ((1 - squash) * 0.5f), squash, 0, 0);
        using var ball = G.Circle(0, by, 50);
        G.Shape(c, ball, body, 5);
        using var cap = G.RRect(-16, by - 64, 32, 20, 5);
        G.Shape(c, cap, G.Grey, 4);
        using var fuse = new SKPath();
        fuse.MoveTo(0, by - 64);
        fuse.QuadTo(14, by - 86, 30, by - 80);
        using (var s = G.Stroke(G.Brown, 5))
        {
            c.DrawPath(fuse, s);
        }
        if (!dead)
        {
            // Frame 4 enlarges the spark and its glow by 1.6 and, further down, doubles the mouth
            // height from 5 to 10.
            var hot = f == 4 ? 1.6f : 1f;
            G.Glow(c, 30, by - 80, 20 * hot, new SKColor(0xFF, 0xE0, 0x40, 200));
            using var spark = G.SoftStar(30, by - 80, 6, 11 * hot, 5 * hot, 2);
            G.Shape(c, spark, G.Yellow, 2.5f, false);
            G.Eye(c, 2, by - 4, 12, 0.35f);
            G.Eye(c, 30, by - 4, 12, 0.35f);
            G.Line(c, -10, by - 22, 10, by - 14, G.Ink, 5);
            G.Line(c, 42, by - 22, 22, by - 14, G.Ink, 5);
            using var m = G.Oval(17, by + 22, 12, f == 4 ? 10 : 5);
            G.Shape(c, m, new SKColor(0x8E, 0x2B, 0x45), 3.5f, false);
        }
        else
        {
            G.XEye(c, 4, by - 4, 8);
            G.XEye(c, 30, by - 4, 8);
        }
        // The first restore drops the squash and the second drops the mirror and lean, matching
        // the two saves.
        c.Restore();
        c.Restore();
        G.Save(img, root, $"Monster/8/{f}.png");
    }

    /// <summary>Boss 1: a stone-and-iron golem with a shoulder launcher and a chest core (its weak point).</summary>
    public static void Ogre(string root, int f, float bob, float lean, float arm, float mouth, bool dead)
    {
        using var img = new Img(380, 380);
        var c = img.C;
        var cx = 190f;
        var gy = 370f;
        var stone = dead ? G.Mix(new SKColor(0xC0, 0x6A, 0x4E), G.Grey, 0.6f) : new SKColor(0xC0, 0x6A, 0x4E);
        var iron = dead ? G.Grey : new SKColor(0x7A, 0x86, 0xA8);
        c.Save();
        c.Scale(-1, 1, cx, 0);
        c.Translate(cx, gy);
        // The fallen pose tilts about the ground point and then sinks 20 along the tilted axis.
        // The lean below is still added on top of it.
        if (dead)
        {
            c.RotateDegrees(-10);
            c.Translate(0, 20);
        }
        // Only 0.6 of the lean is used, so 10 turns the golem by 6 degrees about a point 60 above
        // the ground. Legs and shadow come later and turn with it.
        c.RotateDegrees(-lean * 0.6f, 0, -60);
        using (var sh = G.Fill(new SKColor(0, 0, 0, 45)))
        {
            c.DrawOval(0, -8, 130, 18, sh);
        }
        // Legs.
        using var l1 = G.RRect(-80, -90, 56, 84, 20);
        using var l2 = G.RRect(24, -90, 56, 84, 20);
        G.Shape(c, l1, G.Shade(stone, 0.2f), 6);
        G.Shape(c, l2, G.Shade(stone, 0.2f), 6);
        // Body, arms, launcher and head are all placed from this value, while the legs use fixed
        // positions, so the feet stay planted as the body bobs. Bob counts double: 3 lowers the
        // body by 6.
        var by = -200 + (bob * 2);
        // Back arm.
        using var ba = G.RRect(-150, by + 10, 56, 110, 26);
        // Painted before the body, which then covers the strip of the arm from -110 to -94 and
        // hides the joint.
        G.Shape(c, ba, G.Shade(stone, 0.25f), 6);
        // Body.
        using var body = G.RRect(-110, by - 60, 220, 190, 70);
        G.Shape(c, body, stone, 7);
        // Iron chest plate with the core.
        using var plate = G.RRect(-60, by - 10, 120, 96, 30);
        G.Shape(c, plate, iron, 6);
        // The core is exposed on frames 3 and 4 only, and a dead golem shows the closed hatch
        // whatever the frame.
        var open = f is 3 or 4;
        if (open && !dead)
        {
            G.Glow(c, 0, by + 38, 70, new SKColor(0xFF, 0xF0, 0x80, 200));
            using var core = G.SoftStar(0, by + 38, 8, 34, 22, 3);
            G.Shape(c, core, G.Yellow, 5);
        }
        else
        {
            using var shut = G.Circle(0, by + 38, 28);
            G.Shape(c, shut, G.Shade(iron, 0.2f), 5);
            G.Line(c, -20, by + 38, 20, by + 38, G.Ink, 5);
        }
        // Shoulder launcher.
        using var tube = G.RRect(-70, by - 112, 120, 48, 20);
        // The head is painted later and covers the middle of this tube, leaving its back end and
        // the muzzle in view.
        G.Shape(c, tube, iron, 6);
        using var muzzle = G.Oval(52, by - 88, 14, 24);
        G.Shape(c, muzzle, G.Shade(iron, 0.45f), 5, false);
        if (f == 4 && !dead)
        {
            G.Glow(c, 70, by - 88, 46, new SKColor(0xFF, 0xA0, 0x30, 220));
        }
        // Head.
        using var head = G.RRect(-52, by - 110, 104, 84, 34);
        G.Shape(c, head, G.Light(stone, 0.1f), 6);
        if (dead)
        {
            G.XEye(c, -6, by - 72, 12);
            G.XEye(c, 32, by - 72, 12);
        }
        else
        {
            G.Eye(c, -6, by - 72, 15, 0.35f);
            G.Eye(c, 32, by - 72, 15, 0.35f);
            G.Line(c, -24, by - 96, 6, by - 86, G.Ink, 7);
            G.Line(c, 50, by - 96, 22, by - 86, G.Ink, 7);
        }
        // The top edge stays put, so the mouth opens downwards: its height runs from 8 at mouth 0
        // to 22 at mouth 1.
        using var m = G.RRect(-2, by - 50, 38, 8 + (mouth * 14), 6);
        G.Shape(c, m, new SKColor(0x8E, 0x2B, 0x45), 4, false);
        // Front arm.
        c.Save();
        // The arm turns about the shoulder, 30 degrees for arm 1, which swings the fist forward to
        // the side the golem faces. The inner save keeps this turn off everything else.
        c.RotateDegrees(-arm * 30, 110, by + 20);
        using var fa = G.RRect(92, by + 10, 60, 116, 28);
        G.Shape(c, fa, stone, 6);
        using var fist = G.Circle(122, by + 130, 34);
        G.Shape(c, fist, iron, 6);
        c.Restore();
        c.Restore();
        G.Save(img, root, $"Monster/4/{f}.png");

        // The loose core is the same for the whole set, so it is written just once, along with
        // frame 0. A run that skips frame 0 does not produce it.
        if (f == 0)
        {
            using var wp = new Img(120, 120);
            G.Glow(wp.C, 60, 60, 58, new SKColor(0xFF, 0xF0, 0x80, 200));
            using var core = G.SoftStar(60, 60, 8, 40, 26, 3);
            G.Shape(wp.C, core, G.Yellow, 5);
            G.Save(wp, root, "Monster/4/weakpoint.png");
        }
    }

    /// <summary>Boss 2's body: a coiled serpent behind a shield. Its heads are separate sprites.</summary>
    public static void Snake(string root, int f, float bob, float lean, float mouth, bool dead)
    {
        using var img = new Img(380, 380);
        var c = img.C;
        var col = dead ? G.Mix(G.Green, G.Grey, 0.6f) : new SKColor(0x58, 0xB8, 0x48);
        c.Save();
        c.Scale(-1, 1, 190, 0);
        c.Translate(190, 370);
        using (var sh = G.Fill(new SKColor(0, 0, 0, 45)))
        {
            c.DrawOval(0, -10, 150, 20, sh);
        }
        // Coils, back to front.
        for (var i = 0; i < 3; i++)
        {
            // Going up the stack, the radius shrinks through 130, 102 and 74 and the bob factor
            // grows through 0.7, 1.4 and 2.1, so the top sways most while the base stays nearly
            // still.
            var r = 130 - (i * 28);
            using var coil = G.Oval(0, -60 - (i * 58) + (bob * (i + 1) * 0.7f), r, 50);
            G.Shape(c, coil, i % 2 == 0 ? col : G.Light(col, 0.12f), 6);
            using var belly = G.Oval(20, -44 - (i * 58) + (bob * (i + 1) * 0.7f), r * 0.6f, 16);
            G.Flat(c, belly, G.A(G.Yellow, 170));
        }
        // Head on top.
        c.RotateDegrees(-lean, 0, -210);
        var hy = -250 + bob;
        using var head = new SKPath();
        head.AddOval(new SKRect(-56, hy - 44, 76, hy + 40));
        G.Shape(c, head, col, 6);
        if (dead)
        {
            G.XEye(c, 20, hy - 12, 12);
        }
        else
        {
            G.Eye(c, 20, hy - 12, 16, 0.4f);
            G.Line(c, 2, hy - 34, 38, hy - 26, G.Ink, 6);
        }
        using var jaw = G.Oval(48, hy + 26, 26, 6 + (mouth * 12));
        G.Shape(c, jaw, new SKColor(0x8E, 0x2B, 0x45), 4, false);
        // Restoring here matters because the shield below uses plain image pixels, not the
        // mirrored ground coordinates.
        c.Restore();
        // Shield bubble in front (not while dead).
        if (!dead)
        {
            using var shield = new SKPath();
            shield.AddOval(new SKRect(20, 40, 360, 380));
            using var fill = new SKPaint { IsAntialias = true };
            // The centre stays nearly clear so the snake shows through, and opacity climbs towards
            // the rim. The gradient radius of 175 passes the bubble's own 170, so the edge reaches
            // an alpha of about 129 rather than 140.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(190, 210), 175,
                [new SKColor(0x9B, 0xE7, 0xFF, 20), new SKColor(0x9B, 0xE7, 0xFF, 60), new SKColor(0xCF, 0xF6, 0xFF, 140)], [0, 0.8f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(shield, fill);
            using var rim = G.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 150), 4);
            // Skia measures angles clockwise from the right, so 200 to 260 degrees is a highlight
            // on the upper left.
            c.DrawArc(new SKRect(50, 70, 330, 350), 200, 60, false, rim);
        }
        G.Save(img, root, $"Monster/5/{f}.png");
    }

    /// <summary>Boss 2's per-lane heads (rest, rise, ready, strike, hurt), one body segment and the shield flash.</summary>
    public static void SnakeParts(string root)
    {
        // Matches the living body colour in Snake; change both together or the heads will not fit
        // the body.
        var col = new SKColor(0x58, 0xB8, 0x48);
        // The index selects the neck height, tilt, eyes and mouth below as well as the file name,
        // so reordering this list would save poses under the wrong names.
        string[] names = ["head_rest", "head_rise", "head_ready", "head_attack", "head_hit"];
        for (var i = 0; i < names.Length; i++)
        {
            using var img = new Img(200, 220);
            var c = img.C;
            // There is no translate here, so y stays in image pixels and x is only flipped: 60
            // becomes 140.
            c.Scale(-1, 1, 100, 0);
            var rise = i switch { 0 => 0f, 1 => 60, 2 => 80, 3 => 90, _ => 50 };
            // Neck from the ground.
            using var neck = new SKPath();
            neck.MoveTo(60, 220);
            neck.CubicTo(50, 170 - rise, 70, 150 - rise, 90, 130 - rise);
            neck.LineTo(130, 140 - rise);
            neck.CubicTo(110, 170 - rise, 110, 190, 120, 220);
            neck.Close();
            G.Shape(c, neck, G.Shade(col, 0.1f), 5);
            // The head follows the neck tip, 30 below it: y is 160 at rest and 70 in the strike
            // pose.
            var hy = 130 - rise + 30;
            // Painted over the foot of the neck to hide where it is cut off at the bottom edge.
            using var dirt = G.Oval(90, 214, 70, 10);
            G.Shape(c, dirt, G.Brown, 4, false);
            c.Save();
            // The strike tilts the snout up by 15 degrees and the ready pose dips it by 10; the
            // other poses stay level.
            c.RotateDegrees(i == 3 ? -15 : i == 2 ? 10 : 0, 100, hy);
            using var head = G.Oval(110, hy - 10, 58, 40);
            G.Shape(c, head, col, 5);
            if (i == 4)
            {
                G.XEye(c, 118, hy - 24, 10);
            }
            else
            {
                G.Eye(c, 118, hy - 24, 13, 0.4f);
                G.Line(c, 100, hy - 44, 134, hy - 36, G.Ink, 5);
            }
            var open = i == 3 ? 14f : 4f;
            using var m = G.Oval(146, hy + 10, 18, open);
            G.Shape(c, m, new SKColor(0x8E, 0x2B, 0x45), 3.5f, false);
            c.Restore();
            G.Save(img, root, $"Monster/5/{names[i]}.png");
        }
        using (var seg = new Img(120, 100))
        {
            using var s = G.Oval(60, 50, 54, 42);
            G.Shape(seg.C, s, col, 5);
            using var b = G.Oval(60, 72, 34, 12);
            G.Flat(seg.C, b, G.A(G.Yellow, 170));
            G.Save(seg, root, "Monster/5/segment.png");
        }
        using (var sf = new Img(380, 380))
        {
            var c = sf.C;
            using var fill = new SKPaint { IsAntialias = true };
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(190, 190), 180,
                [new SKColor(0xFF, 0xFF, 0xFF, 40), new SKColor(0x9B, 0xE7, 0xFF, 120), new SKColor(0xFF, 0xFF, 0xFF, 230)], [0, 0.8f, 1], SKShaderTileMode.Clamp);
            c.DrawCircle(190, 190, 180, fill);
            for (var a = 0; a < 6; a++)
            {
                // The step of 1.047 radians is about 60 degrees, so six rings close the circle.
                // Neighbouring centres are about 90 apart and the radius is 44, so the rings just
                // about touch.
                using var hex = G.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 160), 4);
                c.DrawCircle(190 + (MathF.Cos(a * 1.047f) * 90), 190 + (MathF.Sin(a * 1.047f) * 90), 44, hex);
            }
            G.Save(sf, root, "Monster/5/shield.png");
        }
    }

    /// <summary>Boss 3: a hooded summoner with a rune staff.</summary>
    public static void Summoner(string root, int f, float bob, float lean, float arm, bool dead)
    {
        using var img = new Img(380, 380);
        var c = img.C;
        var robe = dead ? G.Mix(G.Purple, G.Grey, 0.6f) : new SKColor(0x7B, 0x4B, 0xD6);
        c.Save();
        c.Scale(-1, 1, 190, 0);
        c.Translate(190, 370);
        using (var sh = G.Fill(new SKColor(0, 0, 0, 45)))
        {
            c.DrawOval(0, -8, 110, 16, sh);
        }
        if (dead)
        {
            c.RotateDegrees(-12);
        }
        c.RotateDegrees(-lean * 0.5f, 0, -100);
        var by = bob * 2;
        // The pattern binds as f is (3 or 4), so both frames need a living caster. Ring and glow
        // are painted first and sit behind the gown.
        if (!dead && f is 3 or 4)
        {
            // Summoning circle under the caster.
            using var ring = G.Stroke(new SKColor(0xE0, 0x80, 0xFF, 200), 6);
            c.DrawOval(0, -10, 130, 22, ring);
            G.Glow(c, 0, -130, 125, new SKColor(0xD0, 0x70, 0xFF, 90));
        }
        using var gown = new SKPath();
        // The hem points leave out by while the upper ones include it, so a bob stretches the robe
        // instead of lifting it off the ground.
        gown.MoveTo(-100, -10);
        gown.CubicTo(-90, -150 + by, -60, -230 + by, 0, -240 + by);
        gown.CubicTo(60, -230 + by, 90, -150 + by, 100, -10);
        gown.QuadTo(0, 6, -100, -10);
        gown.Close();
        G.Shape(c, gown, robe, 7);
        using var trim = G.Stroke(G.Gold, 8);
        c.DrawLine(-92, -22, 92, -22, trim);
        // Hood and the dark face with glowing eyes.
        var hy = -250 + by;
        using var hood = new SKPath();
        hood.MoveTo(-70, hy + 40);
        hood.CubicTo(-80, hy - 60, -10, hy - 110, 40, hy - 120);
        hood.CubicTo(30, hy - 80, 80, hy - 40, 72, hy + 40);
        hood.Close();
        G.Shape(c, hood, G.Shade(robe, 0.1f), 7);
        using var face = G.Oval(8, hy + 4, 48, 42);
        G.Flat(c, face, new SKColor(0x2B, 0x1E, 0x3A));
        if (dead)
        {
            G.XEye(c, -6, hy, 9);
            G.XEye(c, 26, hy, 9);
        }
        else
        {
            G.Glow(c, -6, hy, 18, new SKColor(0xFF, 0xF0, 0x60, 200));
            G.Glow(c, 26, hy, 18, new SKColor(0xFF, 0xF0, 0x60, 200));
            using var e = G.Fill(G.Yellow);
            c.DrawOval(-6, hy, 8, 10, e);
            c.DrawOval(26, hy, 8, 10, e);
        }
        // Staff arm.
        c.Save();
        // Arm 1 turns the staff by 22 degrees and tips its head back over the caster: without bob,
        // the gem moves from (110, -320) to about (43, -326).
        c.RotateDegrees(-arm * 22, 60, -150 + by);
        // The same line is drawn twice, ink at 16 and then brown at 9, which leaves a dark border
        // of 3.5 on either side.
        G.Line(c, 100, -10, 110, -300 + by, G.Ink, 16);
        G.Line(c, 100, -10, 110, -300 + by, G.Brown, 9);
        if (!dead)
        {
            G.Glow(c, 110, -320 + by, 50, new SKColor(0xE0, 0x80, 0xFF, 200));
        }
        using var gem = G.SoftStar(110, -320 + by, 4, 30, 14, 3);
        G.Shape(c, gem, G.Pink, 5);
        using var hand = G.Circle(96, -170 + by, 20);
        G.Shape(c, hand, G.Shade(robe, 0.2f), 5);
        c.Restore();
        c.Restore();
        // Floating runes around the boss.
        if (!dead)
        {
            for (var i = 0; i < 3; i++)
            {
                // Runes sit 2.1 radians apart, about a third of a turn, and advance 0.6 per frame.
                // The mirror is already undone, so these are image pixels on an ellipse around
                // (190, 170); frame 0 puts the first rune at (340, 170).
                var ang = (f * 0.6f) + (i * 2.1f);
                var rx = 190 + (MathF.Cos(ang) * 150);
                var ry = 170 + (MathF.Sin(ang) * 40);
                G.Glow(c, rx, ry, 22, new SKColor(0xE0, 0x80, 0xFF, 150));
                using var rune = G.Star(rx, ry, 4, 13, 5);
                G.Shape(c, rune, G.Light(G.Purple, 0.4f), 3, false);
            }
        }
        G.Save(img, root, $"Monster/6/{f}.png");
    }
}

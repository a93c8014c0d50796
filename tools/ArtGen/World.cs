/*
 * Paints the battle and menu backdrops, the lane strips, the ally houses, the animated battle
 * effects and the town buildings, and saves them as PNG. All passes output paths and theme flags
 * to Background and Lane, then runs Houses, Effects and Towns. Pictures are layered back to front;
 * Cloud, Hills, Tree, Puffs and Plus add one element to a canvas the caller owns. Scattered detail
 * comes from Random with fixed seeds, so a rerun repeats the layout, but adding or removing a draw
 * shifts whatever the same generator places afterwards.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Backgrounds, lanes, ally houses, battle effects and town buildings.</summary>
internal static class World
{
    public static void All(string root)
    {
        Background(root, "Background/normal.png", false, false);
        Background(root, "Background/main.png", false, true);
        Background(root, "Background/challenge.png", true, false);
        Lane(root, "Background/lane_normal.png", false);
        Lane(root, "Background/lane_challenge.png", true);
        Houses(root);
        Effects(root);
        Towns(root);
    }

    private static void Background(string root, string rel, bool dusk, bool menu)
    {
        using var img = new Img(1280, 720);
        var c = img.C;
        var rng = new Random(dusk ? 7 : menu ? 5 : 3);
        using (var sky = new SKPaint())
        {
            SKColor[] cols = dusk
                ? [new SKColor(0x3A, 0x1C, 0x5C), new SKColor(0xB0, 0x3A, 0x6A), new SKColor(0xFF, 0x8C, 0x42)]
                : [new SKColor(0x5C, 0xB8, 0xFF), new SKColor(0x9E, 0xDC, 0xFF), new SKColor(0xE6, 0xF8, 0xFF)];
            // The gradient is finished at y 330; clamping carries the last colour on down, where
            // the hills and the field cover it.
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 330), cols, [0, 0.6f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 1280, 720, sky);
        }
        if (dusk)
        {
            G.Glow(c, 980, 250, 220, new SKColor(0xFF, 0xC0, 0x60, 140));
            using var sun = G.Circle(980, 250, 70);
            G.Flat(c, sun, new SKColor(0xFF, 0xD8, 0x80));
            // Volcanoes with glowing tops.
            foreach (var (x, w, h) in new[] { (250f, 360f, 250f), (760f, 460f, 300f), (1160f, 300f, 200f) })
            {
                using var v = G.Poly(x - w, 340, x - 50, 340 - h, x + 50, 340 - h, x + w, 340);
                G.Shape(c, v, new SKColor(0x4A, 0x2A, 0x48), 0, false, 0.2f);
                G.Glow(c, x, 340 - h, 90, new SKColor(0xFF, 0x60, 0x20, 170));
                using var lava = G.Poly(x - 50, 340 - h, x + 50, 340 - h, x + 20, 340 - h + 70, x - 10, 340 - h + 40);
                G.Flat(c, lava, new SKColor(0xFF, 0x7A, 0x22));
            }
        }
        else
        {
            G.Glow(c, 1120, 110, 160, new SKColor(0xFF, 0xF6, 0xB0, 200));
            using var rays = G.Star(1120, 110, 14, 130, 70, 0);
            G.Flat(c, rays, new SKColor(0xFF, 0xF0, 0x90, 70));
            using var sun = G.Circle(1120, 110, 58);
            G.Shape(c, sun, G.Yellow, 0, true);
            if (menu)
            {
                // The menu gets a rainbow so it never looks like a battle waiting to start.
                SKColor[] bands = [G.Red, G.Orange, G.Yellow, G.Green, G.Blue, G.Purple];
                for (var i = 0; i < bands.Length; i++)
                {
                    using var band = G.Stroke(bands[i].WithAlpha(150), 22);
                    // The radius shrinks by the stroke width, so the six bands from 520 to 410
                    // touch without overlapping, which would show because they are translucent.
                    // Butt caps end them flat at y 420, where the field later covers the ends.
                    var r = 520 - (i * 22);
                    band.StrokeCap = SKStrokeCap.Butt;
                    c.DrawArc(new SKRect(640 - r, 420 - r, 640 + r, 420 + r), 180, 180, false, band);
                }
            }
            for (var i = 0; i < (menu ? 7 : 5); i++)
            {
                Cloud(c, 80 + (i * 250) + rng.Next(-40, 40), 70 + rng.Next(0, 120), 0.7f + ((float)rng.NextDouble() * 0.6f));
            }
        }

        // Far hills, near hills.
        var far = dusk ? new SKColor(0x5E, 0x33, 0x4E) : new SKColor(0x8E, 0xD8, 0x7A);
        var near = dusk ? new SKColor(0x44, 0x28, 0x3A) : new SKColor(0x62, 0xC0, 0x52);
        // The order hides the joins: the trees stand in front of the far hills, the near hills can
        // cover their feet, and the field covers everything from y 350 down.
        Hills(c, 300, 60, 0.006f, far, 1);
        if (!dusk)
        {
            for (var i = 0; i < 16; i++)
            {
                Tree(c, 30 + (i * 82) + rng.Next(-20, 20), 318 + rng.Next(0, 14), 0.6f + ((float)rng.NextDouble() * 0.35f));
            }
        }
        Hills(c, 340, 30, 0.011f, near, 2);

        // Field under the lanes.
        using (var field = new SKPaint())
        {
            SKColor[] cols = dusk
                ? [new SKColor(0x3C, 0x2A, 0x36), new SKColor(0x2A, 0x1E, 0x2A)]
                : [new SKColor(0x7A, 0xD0, 0x5E), new SKColor(0x4E, 0xA8, 0x44)];
            field.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 350), new SKPoint(0, 720), cols, null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 350, 1280, 370, field);
        }
        for (var i = 0; i < 220; i++)
        {
            var x = (float)rng.NextDouble() * 1280;
            var y = 360 + ((float)rng.NextDouble() * 360);
            if (dusk)
            {
                using var crack = G.Stroke(new SKColor(0xFF, 0x70, 0x20, (byte)rng.Next(60, 140)), 3);
                c.DrawLine(x, y, x + rng.Next(-30, 30), y + rng.Next(-8, 8), crack);
            }
            else
            {
                using var tuft = G.Stroke(new SKColor(0x3E, 0x96, 0x38, 160), 3);
                c.DrawLine(x, y, x - 4, y - 10, tuft);
                c.DrawLine(x, y, x + 4, y - 11, tuft);
                // Every ninth tuft gets a flower. As 9 is odd, the parity of i alternates from one
                // flower to the next: 0 is white, 9 yellow, 18 white.
                if (i % 9 == 0)
                {
                    using var flower = G.Fill(i % 2 == 0 ? G.White : G.Yellow);
                    c.DrawCircle(x + 8, y - 4, 4, flower);
                }
            }
        }
        if (dusk)
        {
            for (var i = 0; i < 60; i++)
            {
                G.Glow(c, (float)rng.NextDouble() * 1280, (float)rng.NextDouble() * 360, 4 + rng.Next(0, 5), new SKColor(0xFF, 0xA0, 0x40, 200));
            }
        }
        G.Save(img, root, rel);
    }

    private static void Cloud(SKCanvas c, float x, float y, float s)
    {
        using var p = new SKPath();
        p.AddCircle(x, y, 34 * s);
        p.AddCircle(x + (40 * s), y - (14 * s), 42 * s);
        p.AddCircle(x + (84 * s), y, 32 * s);
        p.AddRoundRect(new SKRect(x - (20 * s), y, x + (110 * s), y + (30 * s)), 15 * s, 15 * s);
        // Simplify returns null when it fails. Copying p, rather than reusing it, means the two
        // using declarations always own separate objects.
        using var simple = p.Simplify() ?? new SKPath(p);
        using var sh = G.Fill(new SKColor(0x9E, 0xC8, 0xE8, 120));
        // Save and Restore confine the 6 * s shift to the shadow, so the white body drawn
        // afterwards leaves it showing along the lower edge.
        c.Save();
        c.Translate(0, 6 * s);
        c.DrawPath(simple, sh);
        c.Restore();
        G.Flat(c, simple, SKColors.White);
    }

    /// <summary>
    /// Builds a filled ridge from two sines, with seed as their phase. The bracket ranges from -0.1
    /// to 1.3, so the crest lies between baseY - 1.3 * amp and baseY + 0.1 * amp: 222 to 306 for
    /// the far hills and 301 to 343 for the near ones. Both therefore show above the field, which
    /// starts at 350.
    /// </summary>
    private static void Hills(SKCanvas c, float baseY, float amp, float freq, SKColor col, int seed)
    {
        using var p = new SKPath();
        p.MoveTo(0, 720);
        // 1280 is 80 steps of 16, so the last sample falls exactly on the right edge; a step that
        // does not divide 1280 would leave the final segment slanting down to the corner.
        for (var x = 0; x <= 1280; x += 16)
        {
            var y = baseY - (amp * (0.6f + (0.4f * MathF.Sin((x * freq) + seed)) + (0.3f * MathF.Sin((x * freq * 2.3f) + (seed * 2)))));
            p.LineTo(x, y);
        }
        p.LineTo(1280, 720);
        p.Close();
        G.Shape(c, p, col, 0, false, 0.12f);
    }

    /// <summary>
    /// The point x, y is near the foot: the trunk runs from 30 * s above it to 4 * s below. The
    /// crown reaches down to 18 * s above it, overlapping the trunk by 12 * s, and goes second to
    /// hide the trunk's top.
    /// </summary>
    private static void Tree(SKCanvas c, float x, float y, float s)
    {
        using var trunk = G.RRect(x - (6 * s), y - (30 * s), 12 * s, 34 * s, 4 * s);
        G.Shape(c, trunk, G.Brown, 3 * s, false);
        using var top = G.Circle(x, y - (48 * s), 30 * s);
        G.Shape(c, top, new SKColor(0x3E, 0xA8, 0x4A), 3.5f * s, true, 0.2f);
    }

    private static void Lane(string root, string rel, bool dusk)
    {
        using var img = new Img(1280, 140);
        var c = img.C;
        var dirt = dusk ? new SKColor(0x5A, 0x40, 0x48) : new SKColor(0xE0, 0xB8, 0x7A);
        using var path = G.RRect(0, 14, 1280, 112, 30);
        G.Shape(c, path, dirt, 0, false, 0.15f);
        // The 10 pixel edges cover y 11 to 21 and 119 to 129, hiding the dirt's own border at 14
        // and 126.
        using (var edge = G.Stroke(dusk ? new SKColor(0x2A, 0x1A, 0x24) : new SKColor(0x5A, 0xA8, 0x40), 10))
        {
            c.DrawLine(0, 16, 1280, 16, edge);
            c.DrawLine(0, 124, 1280, 124, edge);
        }
        var rng = new Random(dusk ? 17 : 13);
        for (var i = 0; i < 70; i++)
        {
            var x = (float)rng.NextDouble() * 1280;
            var y = 32 + ((float)rng.NextDouble() * 80);
            using var pebble = G.Oval(x, y, 5 + rng.Next(0, 6), 3 + rng.Next(0, 3));
            G.Flat(c, pebble, G.Shade(dirt, 0.2f));
        }
        if (dusk)
        {
            for (var i = 0; i < 12; i++)
            {
                var x = (float)rng.NextDouble() * 1280;
                using var crack = G.Stroke(new SKColor(0xFF, 0x80, 0x30, 170), 3);
                c.DrawLine(x, 40 + rng.Next(0, 60), x + rng.Next(-40, 40), 40 + rng.Next(0, 60), crack);
            }
        }
        G.Save(img, root, rel);
    }


    private static void Houses(string root)
    {
        SKColor[] roofs = [G.Red, G.Blue, G.Green, G.Purple];
        // File names count from 0, but the number painted on the house counts from 1. The flag
        // takes the next roof colour, wrapping with % 4, so house 3 has a purple roof and a red
        // flag.
        for (var i = 0; i < 4; i++)
        {
            using var img = new Img(170, 170);
            var c = img.C;
            using (var sh = G.Fill(new SKColor(0, 0, 0, 45)))
            {
                c.DrawOval(85, 160, 70, 9, sh);
            }
            using var wall = G.RRect(26, 74, 118, 86, 10);
            G.Shape(c, wall, new SKColor(0xFF, 0xEC, 0xC8), 5);
            using var roof = G.Poly(10, 84, 85, 18, 160, 84);
            G.Shape(c, roof, roofs[i], 5);
            using var door = G.RRect(70, 108, 34, 52, 14);
            G.Shape(c, door, G.Brown, 4);
            using var knob = G.Circle(96, 136, 3.5f);
            G.Flat(c, knob, G.Yellow);
            using var win = G.RRect(36, 96, 26, 24, 6);
            G.Shape(c, win, new SKColor(0x9F, 0xE0, 0xFF), 4);
            using var win2 = G.RRect(112, 96, 24, 24, 6);
            G.Shape(c, win2, new SKColor(0x9F, 0xE0, 0xFF), 4);
            G.Line(c, 85, 20, 85, -2, G.Ink, 4);
            using var flag = G.Poly(86, 0, 112, 7, 86, 14);
            G.Shape(c, flag, roofs[(i + 1) % 4], 3, false);
            using var num = G.TextPath(root, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 85, 74, 26);
            using (var s = G.Stroke(G.Ink, 5))
            {
                c.DrawPath(num, s);
            }
            G.Flat(c, num, G.White);
            G.Save(img, root, $"World/house_{i}.png");
        }
    }

    /// <summary>
    /// Each loop writes one short animation, with the frame number f driving things such as size,
    /// rotation and opacity. The explosion has six frames and the other effects four. Every frame
    /// starts from its own new Img, so nothing carries over from the one before.
    /// </summary>
    private static void Effects(string root)
    {
        for (var f = 0; f < 6; f++)
        {
            using var img = new Img(220, 220);
            var c = img.C;
            // Runs from 0 to 1 in steps of 0.2. Frames 0 and 1 are fire alone, 2 and 3 fire over
            // smoke, 4 and 5 smoke with loose embers.
            var t = f / 5f;
            if (f >= 2)
            {
                // Smoke rolls out behind the fireball and lingers after it.
                var a = (byte)(f switch { 2 => 150, 3 => 210, 4 => 190, _ => 110 });
                Puffs(c, 110, 110, 44 + (t * 52), a, f, new SKColor(0xB8, 0xA8, 0xB0, 255));
            }
            if (f <= 3)
            {
                var r = 48 + (f * 16f);
                // The fireball radius grows 48, 64, 80, 96. Uncapped, the glow would reach 153.6
                // at frame 3; 108 keeps it inside the 110 pixels from centre to edge. Its alpha
                // falls 220, 180, 140, 100.
                G.Glow(c, 110, 110, Math.Min(r * 1.6f, 108), new SKColor(0xFF, 0xC0, 0x40, (byte)(220 - (f * 40))));
                using var outer = G.SoftStar(110, 110, 11, r, r * 0.7f, 5, f * 13);
                G.Shape(c, outer, G.Mix(G.Orange, G.Red, t * 1.5f), 5);
                using var mid = G.SoftStar(110, 110, 9, r * 0.72f, r * 0.5f, 4, 20 + (f * 17));
                G.Shape(c, mid, G.Mix(G.Yellow, G.Orange, t * 1.5f), 0, false);
                // The shrinking factor offsets the growing r: the core stays at about 17 to 19
                // pixels while the fire spreads round it.
                using var core = G.Circle(110, 110, r * (0.36f - (t * 0.3f)));
                G.Flat(c, core, new SKColor(0xFF, 0xFF, 0xE8));
            }
            else
            {
                var rng = new Random(f);
                for (var k = 0; k < 7; k++)
                {
                    G.Glow(c, 30 + ((float)rng.NextDouble() * 160), 30 + ((float)rng.NextDouble() * 160), 7, new SKColor(0xFF, 0xA0, 0x30, (byte)(f == 4 ? 230 : 130)));
                }
            }
            G.Save(img, root, $"Effect/explosion_{f}.png");
        }
        for (var f = 0; f < 4; f++)
        {
            using var img = new Img(140, 200);
            var c = img.C;
            G.Glow(c, 70, 150, 80, new SKColor(0xFF, 0x80, 0x20, 150));
            for (var k = 0; k < 4; k++)
            {
                // Heights lie between 28 and 80, with 16 added for odd k. The phase moves 1.6 per
                // frame, and four frames make 6.4, close to a full turn of 6.28, so the animation
                // loops with little jump.
                var h = 46 + (18 * MathF.Sin((f * 1.6f) + (k * 2.1f))) + (k % 2 * 16);
                var x = 26 + (k * 30);
                // Position and size move together: y plus size is 176 for any h, so taller flames
                // grow upwards from the same foot. The inner flame does the same at 180.
                using var fl = Allies.FlamePath(x, 176 - (h * 0.5f), h * 0.5f);
                G.Shape(c, fl, G.Orange, 4, false);
                using var fl2 = Allies.FlamePath(x, 180 - (h * 0.3f), h * 0.3f);
                G.Shape(c, fl2, G.Yellow, 0, false);
            }
            G.Save(img, root, $"Effect/firewall_{f}.png");
        }
        for (var f = 0; f < 4; f++)
        {
            using var img = new Img(128, 128);
            var c = img.C;
            var r = 22 + (f * 12);
            G.Glow(c, 64, 64, r * 1.4f, new SKColor(255, 255, 200, (byte)(200 - (f * 45))));
            using var st = G.Star(64, 64, 8, r, r * 0.35f, f * 8);
            G.Shape(c, st, G.Mix(G.White, G.Yellow, f / 3f), 3.5f, false);
            G.Save(img, root, $"Effect/hit_{f}.png");
        }
        for (var f = 0; f < 4; f++)
        {
            using var img = new Img(128, 128);
            Puffs(img.C, 64, 64, 24 + (f * 8), (byte)(230 - (f * 55)), f, new SKColor(0xE4, 0xE0, 0xEA));
            G.Save(img, root, $"Effect/smoke_{f}.png");
        }
        for (var f = 0; f < 4; f++)
        {
            using var img = new Img(128, 160);
            var c = img.C;
            G.Glow(c, 64, 100, 60, new SKColor(0x80, 0xFF, 0x90, (byte)(170 - (f * 30))));
            for (var k = 0; k < 3; k++)
            {
                var y = 130 - (f * 22) - (k * 30);
                var x = 34 + (k * 30);
                Plus(c, x, y, 11 - k, G.Green);
            }
            G.Save(img, root, $"Effect/heal_{f}.png");
        }
        for (var f = 0; f < 4; f++)
        {
            using var img = new Img(160, 160);
            var c = img.C;
            var s = 0.6f + (f * 0.15f);
            G.Glow(c, 80, 80, 76 * s, new SKColor(0xFF, 0xF0, 0x80, 200));
            using var rays = G.Star(80, 80, 12, 78 * s, 30 * s, f * 10);
            G.Flat(c, rays, new SKColor(0xFF, 0xFF, 0xFF, 110));
            using var st = G.SoftStar(80, 80, 5, 44 * s, 21 * s, 4);
            G.Shape(c, st, G.Yellow, 5);
            G.Save(img, root, $"Effect/levelup_{f}.png");
        }
        for (var f = 0; f < 4; f++)
        {
            using var img = new Img(128, 128);
            var c = img.C;
            G.Glow(c, 64, 64, 56, new SKColor(0x9F, 0xE8, 0xFF, 150));
            for (var k = 0; k < 5; k++)
            {
                // 1.2566 is a fifth of a full turn in radians, which spaces the five flakes
                // evenly; 0.4 more per frame turns the ring by about 23 degrees.
                var a = (k * 1.2566f) + (f * 0.4f);
                using var fl = G.Star(64 + (MathF.Cos(a) * 36), 64 + (MathF.Sin(a) * 36), 6, 11, 4);
                G.Shape(c, fl, new SKColor(0xDF, 0xF6, 0xFF), 1.5f, false);
            }
            G.Save(img, root, $"Effect/slow_{f}.png");
        }
        for (var f = 0; f < 4; f++)
        {
            using var img = new Img(128, 128);
            var c = img.C;
            for (var k = 0; k < 3; k++)
            {
                using var arc = G.Stroke(new SKColor(0xFF, 0xFF, 0xFF, (byte)(230 - (f * 50))), 8 - (k * 2));
                // Angle 0 points right in Skia, so -50 with a sweep of 100 gives an arc bulging to
                // the right. Each frame moves it 8 pixels that way; successive arcs are 14 further
                // on and 2 thinner.
                c.DrawArc(new SKRect(20 + (f * 8) + (k * 14), 24, 100 + (f * 8) + (k * 14), 104), -50, 100, false, arc);
            }
            G.Save(img, root, $"Effect/knockback_{f}.png");
        }
    }

    /// <summary>
    /// Builds one cloud from six circles on a ring and one in the middle. The alpha argument
    /// replaces the colour's own alpha. The seed fixes the shape, so a caller that passes the frame
    /// number gets a different but repeatable outline per frame.
    /// </summary>
    private static void Puffs(SKCanvas c, float x, float y, float r, byte alpha, int seed, SKColor col)
    {
        var rng = new Random(seed + 100);
        using var all = new SKPath();
        for (var i = 0; i < 6; i++)
        {
            // 1.047 is a sixth of a turn in radians. The random part is below 1, less than that
            // step, so the puffs bunch up unevenly but keep their order round the ring.
            var a = (i * 1.047f) + (float)rng.NextDouble();
            all.AddCircle(x + (MathF.Cos(a) * r * 0.6f), y + (MathF.Sin(a) * r * 0.6f), r * (0.38f + ((float)rng.NextDouble() * 0.2f)));
        }
        all.AddCircle(x, y, r * 0.5f);
        // One outline round the whole cloud reads better than a ring per puff.
        using var cloud = all.Simplify() ?? new SKPath(all);
        using var f = new SKPaint { IsAntialias = true };
        f.Shader = SKShader.CreateLinearGradient(new SKPoint(x, y - r), new SKPoint(x, y + r),
            [G.Light(col, 0.4f).WithAlpha(alpha), G.Shade(col, 0.15f).WithAlpha(alpha)], null, SKShaderTileMode.Clamp);
        c.DrawPath(cloud, f);
        using var s = G.Stroke(new SKColor(0x6E, 0x64, 0x80, (byte)(alpha * 0.7f)), 3.5f);
        c.DrawPath(cloud, s);
    }

    /// <summary>
    /// Traces twelve corners clockwise from the top left of the upper arm. The arms reach r from
    /// the centre and are 0.7 * r thick, so r 10 gives a 20 pixel sign with 7 pixel arms.
    /// </summary>
    public static void Plus(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var p = G.Poly(x - (r * 0.35f), y - r, x + (r * 0.35f), y - r, x + (r * 0.35f), y - (r * 0.35f), x + r, y - (r * 0.35f), x + r, y + (r * 0.35f), x + (r * 0.35f), y + (r * 0.35f),
            x + (r * 0.35f), y + r, x - (r * 0.35f), y + r, x - (r * 0.35f), y + (r * 0.35f), x - r, y + (r * 0.35f), x - r, y - (r * 0.35f), x - (r * 0.35f), y - (r * 0.35f));
        G.Shape(c, p, col, 3, false);
    }

    private static void Towns(string root)
    {
        for (var lv = 1; lv <= 3; lv++)
        {
            Building(root, $"Town/gold_mine_{lv}.png", lv, G.Gold, "mine");
            Building(root, $"Town/gem_mine_{lv}.png", lv, G.Pink, "mine");
            Building(root, $"Town/lumber_mill_{lv}.png", lv, G.Brown, "mill");
        }
    }

    /// <summary>
    /// Draws a mine when kind is "mine" and a mill for any other value. Within a mine, accent also
    /// picks the ore: G.Gold gives round nuggets and another colour gives pink gems, so a third ore
    /// needs its own branch.
    /// </summary>
    private static void Building(string root, string rel, int lv, SKColor accent, string kind)
    {
        using var img = new Img(256, 256);
        var c = img.C;
        using (var sh = G.Fill(new SKColor(0, 0, 0, 45)))
        {
            c.DrawOval(128, 238, 110, 14, sh);
        }
        // Levels 1, 2 and 3 scale to 0.76, 0.84 and 0.92. The origin moves to 128, 240, so y 0 is
        // the ground, negative y is up, and scaling leaves the feet in place. Translate has to
        // come before Scale, or the offset would be scaled too.
        var s = 0.68f + (lv * 0.08f);
        c.Save();
        c.Translate(128, 240);
        c.Scale(s, s);
        if (kind == "mine")
        {
            using var hill = new SKPath();
            hill.MoveTo(-130, 0);
            hill.CubicTo(-120, -150, 120, -150, 130, 0);
            hill.Close();
            G.Shape(c, hill, new SKColor(0xA8, 0x8E, 0x78), 5);
            using var mouth = new SKPath();
            mouth.MoveTo(-44, 0);
            mouth.CubicTo(-44, -80, 44, -80, 44, 0);
            mouth.Close();
            G.Shape(c, mouth, G.Ink, 0, false);
            using var beams = G.Stroke(G.Brown, 12);
            c.DrawLine(-42, 0, -42, -54, beams);
            c.DrawLine(42, 0, 42, -54, beams);
            c.DrawLine(-50, -58, 50, -58, beams);
            for (var i = 0; i < 2 + lv; i++)
            {
                var x = -96 + (i * 44);
                var y = -70 - (i % 2 * 24);
                if (accent == G.Gold)
                {
                    using var nug = G.Circle(x, y, 11);
                    G.Shape(c, nug, G.Gold, 3.5f);
                }
                else
                {
                    using var gem = G.Poly(x, y - 14, x + 11, y, x, y + 14, x - 11, y);
                    G.Shape(c, gem, G.Pink, 3.5f);
                }
            }
            using var cart = G.RRect(50, -34, 60, 30, 6);
            G.Shape(c, cart, G.Grey, 4);
            using var load = G.Oval(80, -36, 26, 10);
            G.Shape(c, load, accent, 3.5f, false);
            using var w1 = G.Circle(62, -4, 8);
            using var w2 = G.Circle(98, -4, 8);
            G.Shape(c, w1, G.Dark, 3, false);
            G.Shape(c, w2, G.Dark, 3, false);
        }
        else
        {
            using var hut = G.RRect(-90, -110, 150, 110, 10);
            G.Shape(c, hut, new SKColor(0xD8, 0xA0, 0x68), 5);
            using var roof = G.Poly(-110, -100, -15, -170, 80, -100);
            G.Shape(c, roof, G.Green, 5);
            using var door = G.RRect(-36, -60, 40, 60, 14);
            G.Shape(c, door, G.Brown, 4);
            // Water wheel.
            using var wheel = G.Circle(84, -62, 50);
            G.Shape(c, wheel, G.Brown, 5);
            using var hub = G.Circle(84, -62, 12);
            G.Shape(c, hub, G.Dark, 3, false);
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4;
                G.Line(c, 84, -62, 84 + (MathF.Cos(a) * 48), -62 + (MathF.Sin(a) * 48), G.Ink, 4);
            }
            for (var i = 0; i < lv + 1; i++)
            {
                // There is one log more than the level, each 18 higher and 8 further right. The
                // ring marks the cut at the log's right end: -120 + 70 = -50 across and -20 + 9 =
                // -11 down to its middle.
                using var log = G.RRect(-120 + (i * 8), -20 - (i * 18), 70, 18, 9);
                G.Shape(c, log, G.Brown, 3.5f);
                using var ring = G.Circle(-50 + (i * 8), -11 - (i * 18), 7);
                G.Shape(c, ring, new SKColor(0xF0, 0xC8, 0x8A), 3, false);
            }
        }
        if (lv >= 2)
        {
            G.Line(c, -100, -120, -100, -180, G.Ink, 5);
            using var flag = G.Poly(-98, -180, -58, -168, -98, -156);
            G.Shape(c, flag, lv == 3 ? G.Gold : G.Red, 4, false);
        }
        // Dropping the move and scale first puts the badge in the same corner and at the same size
        // for each level.
        c.Restore();
        // Level badge.
        using var badge = G.Circle(222, 34, 24);
        G.Shape(img.C, badge, G.Blue, 4);
        G.Title(img.C, root, lv.ToString(System.Globalization.CultureInfo.InvariantCulture), 222, 44, 28, G.White, 5);
        G.Save(img, root, rel);
    }
}

/*
 * Runs the art and sound generators on an assets folder and can lay the resulting sprites out on
 * contact sheets. Main checks the arguments, calls the generators in turn and prints the size of
 * Written, the shared list of output paths. ContactSheets must run after them, because it takes
 * its files from that list and decodes the PNGs back from disk.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Writes every sprite and sound of the game under the given assets folder.
/// Usage: ArtGen &lt;assets dir&gt; [--sheet &lt;dir&gt;] [--only sprites|sounds]</summary>
internal static class Program
{
    /// <summary>
    /// A PNG entry must be relative to the Sprites folder and use forward slashes: ContactSheets
    /// groups by the text before the first slash and joins the entry onto root/Sprites.
    /// </summary>
    public static readonly List<string> Written = [];

    private static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: ArtGen <assets dir> [--sheet <dir>] [--only sprites|sounds]");
            return 2;
        }
        var root = Path.GetFullPath(args[0]);
        string? sheet = null;
        string? only = null;
        // Stops one short of the end so that args[i + 1] exists; a flag in last place is therefore
        // ignored. If a flag is repeated, the last value wins.
        for (var i = 1; i < args.Length - 1; i++)
        {
            if (args[i] == "--sheet")
            {
                sheet = args[i + 1];
            }
            else if (args[i] == "--only")
            {
                only = args[i + 1];
            }
        }
        // Tested before anything is written, so a mistyped path ends with code 2 and leaves the
        // folder untouched.
        if (!File.Exists(Path.Combine(root, "Fonts", "NanumGothicBold.ttf")))
        {
            Console.Error.WriteLine($"not an assets folder (no Fonts/NanumGothicBold.ttf): {root}");
            return 2;
        }

        if (only is null or "sprites")
        {
            Monsters.All(root);
            Allies.All(root);
            Player.All(root);
            World.All(root);
            Ui.All(root);
            Live.All(root);
            Icons.All(root);
        }
        if (only is null or "sounds")
        {
            Sounds.All(root);
        }
        Console.WriteLine($"wrote {Written.Count} files under {root}");

        if (sheet is not null)
        {
            ContactSheets(root, sheet);
        }
        return 0;
    }

    /// <summary>One sheet per top-level sprite folder, on a checkerboard, for eyeballing the art.</summary>
    private static void ContactSheets(string root, string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var group in Written.Where(w => w.EndsWith(".png", StringComparison.Ordinal)).GroupBy(w => w.Split('/')[0]))
        {
            var files = group.ToList();
            const int Cell = 150;
            var cols = Math.Min(12, files.Count);
            // Rounds up: 30 files give 12 columns and 41 / 12 = 3 rows. A group has at least one
            // file, so cols is not zero.
            var rows = (files.Count + cols - 1) / cols;
            using var img = new Img(cols * Cell, rows * (Cell + 16));
            var c = img.C;
            using var a = G.Fill(new SKColor(0xCC, 0xCC, 0xCC));
            using var b = G.Fill(new SKColor(0xEE, 0xEE, 0xEE));
            for (var y = 0; y < img.H; y += 10)
            {
                for (var x = 0; x < img.W; x += 10)
                {
                    c.DrawRect(x, y, 10, 10, ((x + y) / 10) % 2 == 0 ? a : b);
                }
            }
            using var font = new SKFont(G.Font(root), 11);
            using var ink = G.Fill(SKColors.Black);
            for (var i = 0; i < files.Count; i++)
            {
                using var bmp = SKBitmap.Decode(Path.Combine(root, "Sprites", files[i]));
                var x = i % cols * Cell;
                var y = i / cols * (Cell + 16);
                // The cap of 1 means small art is not enlarged. A 1280 by 720 image gets 0.1125
                // and becomes 144 by 81.
                var k = Math.Min(1f, Math.Min((Cell - 6f) / bmp.Width, (Cell - 6f) / bmp.Height));
                var w = bmp.Width * k;
                var h = bmp.Height * k;
                using var image = SKImage.FromBitmap(bmp);
                c.DrawImage(image, new SKRect(x + ((Cell - w) / 2), y + ((Cell - h) / 2), x + ((Cell + w) / 2), y + ((Cell + h) / 2)), new SKSamplingOptions(SKFilterMode.Linear));
                c.DrawText(files[i].Length > 24 ? files[i][^24..] : files[i], x + 2, y + Cell + 12, SKTextAlign.Left, font, ink);
            }
            using var data = img.Bmp.Encode(SKEncodedImageFormat.Png, 100);
            using var fs = File.Create(Path.Combine(dir, group.Key + ".png"));
            data.SaveTo(fs);
        }
    }
}

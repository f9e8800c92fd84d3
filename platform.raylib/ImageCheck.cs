using RL = Raylib_cs.Raylib;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// Tells whether a screenshot shows a drawn scene: it must load, and no single colour may
/// cover almost all of it (a blank, black or cleared-only window fails).
/// </summary>
public static class ImageCheck
{
    public static unsafe int Run(string path)
    {
        if (!File.Exists(path)) { Console.Error.WriteLine($"{path}: no such file"); return 1; }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var img = RL.LoadImage(path);
        if (img.Width == 0 || img.Height == 0) { Console.Error.WriteLine($"{path}: not a readable image"); return 1; }
        try
        {
            var counts = new Dictionary<int, int>();
            int total = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = RL.GetImageColor(img, x, y);
                    int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                    total++;
                }
            int top = counts.Values.Max();
            double share = top / (double)total;
            Console.WriteLine($"{path}: {img.Width}x{img.Height}, {counts.Count} distinct colours, the commonest covers {share:P0}");
            if (counts.Count < 16 || share > 0.9) { Console.Error.WriteLine($"{path}: the image is blank"); return 1; }
            return 0;
        }
        finally { RL.UnloadImage(img); }
    }
}

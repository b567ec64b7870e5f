using System.Diagnostics;
using Ombrel.Bench.Frames;
using Ombrel.Platform.Desktop.Vision;
using OpenCvSharp;

var scenes = CameraLikeFrames.Set(1280, 720, 12, 7);
var dir = "/tmp/vframes";
Directory.CreateDirectory(dir);
var zx = new ZxingQrReader();
var wc = new WeChatQrReader();
var pipe = new QrDecoder();
foreach (var cat in scenes.GroupBy(s => s.Category))
{
    int z = 0, w = 0, p = 0; var tz = new List<double>(); var tw = new List<double>(); var tp = new List<double>();
    var i = 0;
    foreach (var s in cat)
    {
        var f = CameraLikeFrames.Render(s, 1);
        if (i++ == 0) { using var m = Mat.FromPixelData(f.Height, f.Width, MatType.CV_8UC1, f.Grey); m.SaveImage($"{dir}/{s.Category}.png"); }
        var sw = Stopwatch.StartNew();
        var r = zx.Decode(f.Grey, f.Width, f.Height); tz.Add(sw.Elapsed.TotalMilliseconds); if (r?.Text == s.Text && r is not null) z++; else if (r is not null) Console.WriteLine($"ZX WRONG {s.Text} => {r.Text}");
        sw.Restart();
        using var full = Mat.FromPixelData(f.Height, f.Width, MatType.CV_8UC1, f.Grey); using var half = new Mat(); Cv2.Resize(full, half, new Size(f.Width / 2, f.Height / 2), 0, 0, InterpolationFlags.Area); var r2 = wc.Decode(half, 2); tw.Add(sw.Elapsed.TotalMilliseconds); if (r2?.Text == s.Text && r2 is not null) w++; else if (r2 is not null) Console.WriteLine($"WC WRONG {s.Text} => {r2.Text}");
        sw.Restart();
        var r3 = pipe.Decode(f.Grey, f.Width, f.Height); tp.Add(sw.Elapsed.TotalMilliseconds); if (r3?.Text == s.Text && r3 is not null) p++;
    }
    static string M(List<double> t) { t.Sort(); return $"{t[t.Count/2]:F1}/{t[^1]:F1}"; }
    Console.WriteLine($"{cat.Key,-12} zx {z,2} {M(tz)}  wc {w,2} {M(tw)}  pipe {p,2} {M(tp)}");
}

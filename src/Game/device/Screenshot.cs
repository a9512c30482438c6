using System.Globalization;
using Engine;
using Engine.Drawing;
using Engine.Hosting;
using Engine.UI;

/// <summary>A capture of the screen into a PNG file in the data folder, and a sprite back from such a file.</summary>
public static class Screenshot
{
    /// <summary>
    /// Writes the last drawn frame as 24-bit RGB PNG to the persistent data folder as
    /// "Screenshot_yyyy-MM-dd_HH-mm-ss.png" (local time) and completes with the file's path. A second shot in the
    /// same second gets "_1", "_2"... before ".png" instead of overwriting the first. Any failure faults the task.
    /// </summary>
    public static Task<string> StartShot()
    {
        try
        {
            var renderer = EngineRuntime.Current.Services.Renderer;
            int w = renderer.ScreenWidth, h = renderer.ScreenHeight;
            var frame = renderer.ReadLastFrame() ?? throw new InvalidOperationException("The renderer keeps no frame to capture.");
            var png = PngCodec.Encode(w, h, frame, keepAlpha: false);
            string folder = App.PersistentDataPath;
            Directory.CreateDirectory(folder);
            string stem = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "Screenshot_{0}", Time.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)));
            string path = stem + ".png";
            for (int n = 1; File.Exists(path); n++) path = stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png";
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write)) file.Write(png);
            return Task.FromResult(path);
        }
        catch (Exception e)
        {
            return Task.FromException<string>(e);
        }
    }

    /// <summary>A sprite over the whole picture at the path, pivot at (0, 0); none when the file does not exist.</summary>
    public static Sprite? DisplayScreenshot(string path)
    {
        if (!File.Exists(path)) return null;
        var image = PngCodec.Decode(File.ReadAllBytes(path));
        var sprite = Sprite.FromPixels(image.Width, image.Height, image.Rgba, Path.GetFileNameWithoutExtension(path));
        sprite.Pivot = System.Numerics.Vector2.Zero;
        return sprite;
    }
}

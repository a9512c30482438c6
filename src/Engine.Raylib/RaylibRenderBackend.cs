using System.Numerics;
using System.Text;
using Engine.Drawing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws through a raylib window. Every frame is drawn into an off-screen target of the logical screen size
/// chosen at start; <see cref="EndFrame"/> shows it scaled to fit the window, letterboxed, so a resized window
/// never changes the layout. Needs an open window (create it after <c>InitWindow</c>).
/// <para>
/// Text uses one glyph atlas per font file: Latin glyphs from the bundled DejaVu Sans, the rest (Simplified and
/// Traditional Chinese) from the bundled Droid Sans Fallback, then the system's fonts for what those lack, all
/// rasterised at <see cref="FontBaseSize"/> pixels and filtered bilinearly. Each character is drawn with the
/// first font that has it, all fonts scaled to the same em size and baseline, so one string may mix scripts. A
/// font size means the em size in pixels. A missing bundled font file is reported once; with no font file at
/// all raylib's built-in font stands in. The atlas is built when glyphs are first needed; a character drawn or
/// measured that the atlas lacks shows as '?' in that frame and is added before the next frame as a small page
/// of its own, not by rebuilding the atlas (see <see cref="GlyphAtlasPlan"/>).
/// </para>
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IGlyphSetTarget, IDisposable
{
    /// <summary>The Latin font shipped beside the program.</summary>
    public static readonly string BundledLatinFontPath = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");

    /// <summary>The Simplified and Traditional Chinese font shipped beside the program.</summary>
    public static readonly string BundledCjkFontPath = Path.Combine(AppContext.BaseDirectory, "fonts", "DroidSansFallbackFull.ttf");

    /// <summary>
    /// The fonts in order of preference: the bundled ones, then system fonts (Debian's packages of the same
    /// fonts, when installed) for characters the bundled files lack, such as a typed name.
    /// </summary>
    public static IReadOnlyList<FontSource> DefaultFonts { get; } =
    [
        new(BundledLatinFontPath, Bundled: true),
        new(BundledCjkFontPath, Bundled: true),
        new("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Bundled: false),
        new("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", Bundled: false),
    ];

    /// <summary>Spacing between lines of a multi-line text, in line heights.</summary>
    private const float LineGap = 1.0f;

    private static readonly HashSet<string> WarnedFonts = new(StringComparer.Ordinal);

    private readonly IReadOnlyList<FontSource> fontSources;
    private readonly Dictionary<int, Texture2D> textures = new();
    private readonly List<RectF> clips = new();
    private readonly List<FaceSlot> faces = new();
    private readonly Dictionary<int, GlyphRef> glyphs = new();
    private readonly GlyphAtlasPlan plan;
    private readonly HashSet<int> missing = new();
    private TrueTypeInfo?[] fontInfos = [];
    private TrueTypeInfo? referenceFont;
    private RenderTexture2D target;
    private int nextTexture = 1;
    private bool inFrame;
    private GlyphRef fallbackGlyph;
    private float lineAscent = 0.8f, lineHeight = 1f;
    private bool disposed;
    private bool presentExact;

    private sealed class FaceSlot
    {
        public Texture2D Texture;
        public bool Owned;
        /// <summary>Pixel size the atlas was rasterised at.</summary>
        public int BaseSize;
        /// <summary>Atlas pixel size per em pixel.</summary>
        public float SizeFactor = 1f;
        /// <summary>Pixels per atlas pixel at a font size of one em pixel.</summary>
        public float Scale => SizeFactor / BaseSize;
        /// <summary>Downward shift of this face's glyphs per em pixel, to share the first face's baseline.</summary>
        public float BaselineShift;
    }

    private readonly struct GlyphRef(int face, Rectangle source, Vector2 offset, float advance)
    {
        public readonly int Face = face;
        /// <summary>Atlas rectangle including the padding.</summary>
        public readonly Rectangle Source = source;
        /// <summary>Top-left of <see cref="Source"/> relative to the pen, in atlas pixels.</summary>
        public readonly Vector2 Offset = offset;
        /// <summary>Pen advance in atlas pixels.</summary>
        public readonly float Advance = advance;
        public bool Visible => Source.Width > 0 && Source.Height > 0;
    }

    /// <param name="width">Logical screen width in pixels.</param>
    /// <param name="height">Logical screen height in pixels.</param>
    /// <param name="codepoints">Code points to build the text atlas from, beside the base set (<see cref="GlyphSet.Base"/>).</param>
    /// <param name="fontBaseSize">Pixel size the glyphs are rasterised at.</param>
    /// <param name="fonts">Font files in order of preference; <see cref="DefaultFonts"/> when null.</param>
    public RaylibRenderBackend(int width, int height, IEnumerable<int>? codepoints = null, int fontBaseSize = 64,
        IReadOnlyList<FontSource>? fonts = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the screen size must be positive");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the render backend needs an open window");
        ScreenWidth = width;
        ScreenHeight = height;
        FontBaseSize = Math.Clamp(fontBaseSize, 8, 128);
        fontSources = fonts ?? DefaultFonts;
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        plan = new GlyphAtlasPlan(codepoints);
    }

    /// <summary>Counts atlas builds and growths: widths of characters drawn as '?' before change with it.</summary>
    public int GlyphVersion { get; private set; }

    /// <summary>How the text atlas was built so far: full builds and pages grown since the last one.</summary>
    public (int FullBuilds, int GrowthPages) AtlasBuilds => (plan.FullBuilds, plan.GrowthPages);

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public int FontBaseSize { get; }

    /// <summary>Frames shown in the window so far.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Code points the atlas covers with neither font (drawn as '?').</summary>
    public IReadOnlyList<int> MissingGlyphs => missing.Order().ToList();

    /// <summary>Where the logical screen lies in the window, in window pixels.</summary>
    public RectF ViewportInWindow
    {
        get
        {
            float ww = Math.Max(1, Raylib.GetScreenWidth()), wh = Math.Max(1, Raylib.GetScreenHeight());
            float scale = Math.Min(ww / ScreenWidth, wh / ScreenHeight);
            float w = ScreenWidth * scale, h = ScreenHeight * scale;
            return new RectF(MathF.Floor((ww - w) / 2), MathF.Floor((wh - h) / 2), w, h);
        }
    }

    /// <summary>Maps a window point (mouse position) to the logical screen.</summary>
    public Vector2 WindowToScreen(Vector2 windowPoint)
    {
        var view = ViewportInWindow;
        float scale = view.Width / ScreenWidth;
        return new Vector2((windowPoint.X - view.X) / scale, (windowPoint.Y - view.Y) / scale);
    }

    /// <summary>
    /// Adds <paramref name="codepoints"/> to the text atlas: before the atlas is first built they join that build;
    /// later they are added at the next frame's start.
    /// </summary>
    public void SetGlyphSet(IEnumerable<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        plan.Request(codepoints);
    }

    /// <summary>Builds the atlas when it is due, or adds the characters met since the last frame as a page.</summary>
    private void EnsureAtlas()
    {
        if (!plan.NeedsFullBuild)
        {
            var page = plan.TakeGrowth();
            if (page.Count > 0)
            {
                Grow(page);
                GlyphVersion++;
            }
            if (!plan.NeedsFullBuild) return;
        }
        plan.TakeGrowth();
        Rebuild();
        plan.Built();
        GlyphVersion++;
    }

    private Func<int, bool>?[] FontCoverage()
    {
        var has = new Func<int, bool>?[fontInfos.Length];
        for (int f = 0; f < fontInfos.Length; f++)
            if (fontInfos[f] is { } info) has[f] = info.HasGlyph;
        return has;
    }

    /// <summary>Rasterises only the new characters, each from the first font that has it, into pages of their own.</summary>
    private void Grow(IReadOnlyList<int> codepoints)
    {
        var assigned = GlyphSet.AssignOnly(codepoints, FontCoverage());
        for (int f = 0; f < fontInfos.Length; f++)
        {
            if (fontInfos[f] is not { } info || assigned.PerFont[f].Count == 0) continue;
            AddFace(fontSources[f].Path, info, assigned.PerFont[f], referenceFont);
        }
        ReportMissing(assigned.Missing);
    }

    private void Rebuild()
    {
        UnloadFonts();
        fontInfos = new TrueTypeInfo?[fontSources.Count];
        for (int f = 0; f < fontInfos.Length; f++) fontInfos[f] = ReadFontInfo(fontSources[f]);
        var plan = GlyphSet.Assign(this.plan.Requested, FontCoverage());
        var infos = fontInfos;

        // The first face that loads sets the baseline and line height the other faces are fitted to. A system
        // font with nothing to add is never rasterised.
        TrueTypeInfo? reference = null;
        for (int f = 0; f < infos.Length; f++)
        {
            if (infos[f] is not { } info || plan.PerFont[f].Count == 0) continue;
            var loaded = AddFace(fontSources[f].Path, info, plan.PerFont[f], reference);
            reference ??= loaded;
        }

        // raylib's own font answers for everything when no file loaded, and draws the '?' of unknown characters then.
        var builtIn = Raylib.GetFontDefault();
        var defaultFace = new FaceSlot { Texture = builtIn.Texture, BaseSize = Math.Max(1, builtIn.BaseSize), Owned = false };
        if (reference != null) defaultFace.BaselineShift = reference.Ascender / (float)reference.UnitsPerEm - 0.8f;
        faces.Add(defaultFace);
        int defaultIndex = faces.Count - 1;
        for (int i = 0; i < builtIn.GlyphCount; i++) glyphs.TryAdd(builtIn.Glyphs[i].Value, BuiltInGlyph(builtIn, defaultIndex, i));

        if (reference != null)
        {
            lineAscent = reference.Ascender / (float)reference.UnitsPerEm;
            lineHeight = (reference.Ascender - reference.Descender) / (float)reference.UnitsPerEm;
        }
        else
        {
            lineAscent = 0.8f;
            lineHeight = 1f;
        }

        fallbackGlyph = glyphs.TryGetValue('?', out var q) ? q : BuiltInGlyph(builtIn, defaultIndex, Raylib.GetGlyphIndex(builtIn, '?'));

        referenceFont = reference;
        ReportMissing(plan.Missing);
    }

    /// <summary>Characters the built-in font answers for are not missing; the rest are reported once.</summary>
    private void ReportMissing(IReadOnlyList<int> candidates)
    {
        var fresh = candidates.Where(c => !glyphs.ContainsKey(c) && missing.Add(c)).ToList();
        // Without any font file the missing files were reported already; listing characters would add nothing.
        if (fresh.Count > 0 && referenceFont != null)
        {
            var sample = string.Join(" ", fresh.Take(12).Select(c => $"U+{c:X4}"));
            Log.Warning($"Text: {fresh.Count} character(s) have no glyph in the fonts and draw as '?': {sample}{(fresh.Count > 12 ? " ..." : "")}");
        }
    }

    /// <summary>Reads a font's tables; a bundled font that is missing or unusable is reported once, a system one is just skipped.</summary>
    private static TrueTypeInfo? ReadFontInfo(FontSource source)
    {
        string path = source.Path;
        string? problem = null;
        TrueTypeInfo? info = null;
        if (!File.Exists(path)) problem = $"Font file missing: {path} (it ships in the game's fonts folder); its characters come from the system's fonts or draw as '?'.";
        else
        {
            try { info = TrueTypeInfo.Load(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                problem = $"Font file unusable: {path} ({e.Message}); its characters come from the system's fonts or draw as '?'.";
            }
        }
        if (problem != null && source.Bundled) WarnOnce(path, problem);
        return info;
    }

    /// <summary>Space around each glyph in the atlas; glyph rectangles reach half of it, so bilinear filtering never samples a neighbour.</summary>
    private const int AtlasPadding = 4;
    private const int GlyphMargin = 2;

    /// <summary>
    /// Rasterises one font's code points and packs them into an atlas of its own; returns the font's metrics when
    /// it loaded, else null. The atlas is packed here rather than by raylib, whose packer assumes every glyph fits
    /// the pixel size and overruns its image with the taller glyphs of some fonts.
    /// </summary>
    private TrueTypeInfo? AddFace(string path, TrueTypeInfo info, IReadOnlyList<int> codepoints, TrueTypeInfo? reference)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce(path, $"Font file could not be read: {path} ({e.Message}); its characters draw as '?'.");
            return null;
        }
        var cps = codepoints.ToArray();
        GlyphInfo* data;
        fixed (byte* f = file)
        fixed (int* c = cps)
            data = Raylib.LoadFontData(f, file.Length, FontBaseSize, c, cps.Length, FontType.Default);
        if (data == null)
        {
            WarnOnce(path, $"Font file could not be loaded: {path}; its characters draw as '?'.");
            return null;
        }
        try
        {
            var sizes = new (int Width, int Height)[cps.Length];
            for (int i = 0; i < cps.Length; i++)
            {
                var img = data[i].Image;
                bool usable = img.Data != null && img.Format == PixelFormat.UncompressedGrayscale && data[i].Value != ' ';
                sizes[i] = usable ? (img.Width, img.Height) : (0, 0);
            }
            var (width, height, positions) = ShelfPacker.Pack(sizes, AtlasPadding);

            // Grey-alpha pixels: white everywhere, the glyph coverage in alpha.
            var pixels = new byte[width * height * 2];
            for (int p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
            for (int i = 0; i < cps.Length; i++)
            {
                var (w, h) = sizes[i];
                if (w == 0 || h == 0) continue;
                var src = (byte*)data[i].Image.Data;
                var (px, py) = positions[i];
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        pixels[((py + y) * width + px + x) * 2 + 1] = src[y * w + x];
            }
            Texture2D texture;
            fixed (byte* p = pixels)
                texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
            if (texture.Id == 0)
            {
                WarnOnce(path, $"The glyph atlas of {path} ({width}x{height}) could not be made; its characters draw as '?'.");
                return null;
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

            var r = reference ?? info;
            faces.Add(new FaceSlot
            {
                Texture = texture, Owned = true, BaseSize = FontBaseSize, SizeFactor = 1f / info.EmRatio,
                BaselineShift = r.Ascender / (float)r.UnitsPerEm - info.Ascender / (float)info.UnitsPerEm,
            });
            int face = faces.Count - 1;
            for (int i = 0; i < cps.Length; i++)
            {
                var (w, h) = sizes[i];
                var (px, py) = positions[i];
                var source = w > 0 && h > 0 ? new Rectangle(px - GlyphMargin, py - GlyphMargin, w + 2 * GlyphMargin, h + 2 * GlyphMargin) : default;
                float advance = data[i].AdvanceX != 0 ? data[i].AdvanceX : w;
                glyphs.TryAdd(cps[i], new GlyphRef(face, source, new Vector2(data[i].OffsetX - GlyphMargin, data[i].OffsetY - GlyphMargin), advance));
            }
            return info;
        }
        catch (InvalidOperationException e)
        {
            WarnOnce(path, $"Font {path}: {e.Message}; its characters draw as '?'.");
            return null;
        }
        finally
        {
            Raylib.UnloadFontData(data, cps.Length);
        }
    }

    private static void WarnOnce(string key, string message)
    {
        lock (WarnedFonts)
            if (WarnedFonts.Add(key)) Log.Warning(message);
    }

    private static GlyphRef BuiltInGlyph(Font font, int face, int index)
    {
        var g = font.Glyphs[index];
        var rec = font.Recs[index];
        float pad = font.GlyphPadding;
        var source = rec.Width > 0 && rec.Height > 0
            ? new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad)
            : default;
        // The built-in font stores no advances; raylib spaces its glyphs by a tenth of the size, one atlas pixel.
        float advance = g.AdvanceX != 0 ? g.AdvanceX : rec.Width + 1;
        return new GlyphRef(face, source, new Vector2(g.OffsetX - pad, g.OffsetY - pad), advance);
    }

    private void UnloadFonts()
    {
        foreach (var face in faces)
            if (face.Owned) Raylib.UnloadTexture(face.Texture);
        faces.Clear();
        glyphs.Clear();
    }

    public void BeginFrame(Engine.Color clear)
    {
        if (inFrame) EndFrame();
        EnsureAtlas();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRl(clear));
        clips.Clear();
        inFrame = true;
    }

    public void EndFrame()
    {
        if (!inFrame) return;
        if (clips.Count > 0)
        {
            Raylib.EndScissorMode();
            clips.Clear();
        }
        Raylib.EndTextureMode();
        inFrame = false;
        Present();
    }

    /// <summary>Shows the last drawn frame in the window (also polls window events, as every raylib frame end does).</summary>
    public void Present()
    {
        var view = ViewportInWindow;
        bool exact = view.X == 0 && view.Y == 0 && view.Width == ScreenWidth && view.Height == ScreenHeight
            && Raylib.GetScreenWidth() == ScreenWidth && Raylib.GetScreenHeight() == ScreenHeight;
        // At one window pixel per screen pixel the frame is copied as it is: no filtering, no bars to clear.
        // The frame is opaque, so it is copied without blending; software GL fills the window at half the cost.
        if (exact != presentExact)
        {
            presentExact = exact;
            Raylib.SetTextureFilter(target.Texture, exact ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        Raylib.BeginDrawing();
        if (!exact) Raylib.ClearBackground(new RlColor((byte)0, (byte)0, (byte)0, (byte)255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom-up: a negative source height flips them.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, ScreenWidth, -ScreenHeight),
            new Rectangle(view.X, view.Y, view.Width, view.Height), Vector2.Zero, 0f, new RlColor((byte)255, (byte)255, (byte)255, (byte)255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
        FramesPresented++;
    }

    /// <summary>
    /// Writes the last drawn frame, at the logical screen size, to a PNG file (folders are created), and tells
    /// how many distinct colours it holds (1 means a blank frame).
    /// </summary>
    public bool SaveScreenshot(string path, out int colours)
    {
        string full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var pixels = ReadLastFrame();
        if (pixels == null)
        {
            colours = -1;
            return false;
        }
        colours = CountColours(pixels);
        try
        {
            File.WriteAllBytes(full, PngCodec.Encode(ScreenWidth, ScreenHeight, pixels));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The picture as the window shows it: translucent drawing leaves the target's alpha below 1, which a PNG would keep.</summary>
    private static void MakeOpaque(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null) return;
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
    }

    /// <summary>The last drawn frame at the logical screen size, top row first: the read behind every screenshot.</summary>
    public byte[]? ReadLastFrame()
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Data == null) return null;
            MakeOpaque(image);
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int CountColours(byte[] rgba)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var seen = new HashSet<uint>();
        foreach (uint p in pixels)
            if (seen.Add(p) && seen.Count >= 4096) break;
        return seen.Count;
    }

    public void FillRect(RectF rect, Engine.Color color) =>
        Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));

    public void DrawRectOutline(RectF rect, float thickness, Engine.Color color) =>
        Raylib.DrawRectangleLinesEx(ToRl(rect), thickness, ToRl(color));

    public void FillCircle(Vector2 centre, float radius, Engine.Color color) =>
        Raylib.DrawCircleV(centre, radius, ToRl(color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Engine.Color color) =>
        Raylib.DrawLineEx(from, to, thickness, ToRl(color));

    /// <summary>
    /// Whether a, b, c wind the way raylib's batch keeps (counter-clockwise as seen on the y-down screen);
    /// triangles are reordered where needed so back-face culling never drops part of a fan.
    /// </summary>
    private static bool FrontFacing(Vector2 a, Vector2 b, Vector2 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) <= 0f;

    /// <summary>A triangle fan around points[0] (radial fills), as real triangles.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Engine.Color color)
    {
        if (points.Length < 3) return;
        Rlgl.Begin(DrawMode.Triangles);
        EmitFan(points, default, ToRl(color));
        Rlgl.End();
    }

    /// <summary>A textured triangle fan around points[0]; uvs run 0..1 with v down.</summary>
    public void DrawTexturedPolygon(TextureHandle texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Engine.Color tint)
    {
        if (points.Length < 3 || uvs.Length < points.Length) return;
        if (!textures.TryGetValue(texture.Id, out var t))
        {
            FillPolygon(points, tint);
            return;
        }
        // Begin first: a change of draw mode resets the batch's texture to the default one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(t.Id);
        EmitFan(points, uvs, ToRl(tint));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The fan's triangles, each turned to the winding raylib keeps; texture coordinates when given.</summary>
    private static void EmitFan(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        bool textured = !uvs.IsEmpty;
        Span<int> order = stackalloc int[3];
        for (int i = 1; i + 1 < points.Length; i++)
        {
            bool front = FrontFacing(points[0], points[i], points[i + 1]);
            order[0] = 0;
            order[1] = front ? i : i + 1;
            order[2] = front ? i + 1 : i;
            foreach (int k in order)
            {
                if (textured) Rlgl.TexCoord2f(uvs[k].X, uvs[k].Y);
                Rlgl.Vertex2f(points[k].X, points[k].Y);
            }
        }
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
        if (rgba.Length < width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        Texture2D texture;
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) throw new InvalidOperationException($"the GPU refused a {width}x{height} texture");
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        int id = nextTexture++;
        textures[id] = texture;
        return new TextureHandle(id, width, height);
    }

    /// <summary>A texture whose coordinates wrap around (tiled floors, scrolled backgrounds).</summary>
    public TextureHandle CreateRepeatingTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var handle = CreateTexture(width, height, rgba);
        Raylib.SetTextureWrap(textures[handle.Id], TextureWrap.Repeat);
        return handle;
    }

    /// <summary>Quads per submission; well under the batch's room, so the batch is flushed only between submissions.</summary>
    private const int QuadChunk = 1024;

    /// <summary>
    /// Emits the quads into raylib's batch as one run on the texture, each corner with its own texture point and
    /// colour; a quad mirrored on screen is emitted the other way round, so back-face culling keeps it.
    /// </summary>
    public void DrawQuads(TextureHandle texture, ReadOnlySpan<TexturedQuad> quads)
    {
        uint id = textures.TryGetValue(texture.Id, out var t) ? t.Id : Rlgl.GetTextureIdDefault();
        for (int start = 0; start < quads.Length; start += QuadChunk)
        {
            var chunk = quads.Slice(start, Math.Min(QuadChunk, quads.Length - start));
            Rlgl.CheckRenderBatchLimit(chunk.Length * 4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            foreach (ref readonly var q in chunk)
            {
                if (FrontFacing(q.P0, q.P1, q.P2))
                {
                    Corner(q.P0, q.Uv0, q.C0);
                    Corner(q.P1, q.Uv1, q.C1);
                    Corner(q.P2, q.Uv2, q.C2);
                    Corner(q.P3, q.Uv3, q.C3);
                }
                else
                {
                    Corner(q.P0, q.Uv0, q.C0);
                    Corner(q.P3, q.Uv3, q.C3);
                    Corner(q.P2, q.Uv2, q.C2);
                    Corner(q.P1, q.Uv1, q.C1);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Corner(Vector2 p, Vector2 uv, Engine.Color c)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (textures.Remove(texture.Id, out var t)) Raylib.UnloadTexture(t);
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Engine.Color tint)
    {
        if (!textures.TryGetValue(texture.Id, out var t)) return;
        // raylib places the origin point at dest's x/y and rotates about it; the contract's dest is the unrotated box.
        var d = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(t, ToRl(source), d, origin, rotationDegrees, ToRl(tint));
    }

    public void DrawText(string text, Vector2 position, float fontSize, Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0) || color.a <= 0) return;
        var tint = ToRl(color);
        float x = position.X, y = position.Y;
        for (int i = 0; i < text.Length;)
        {
            var status = Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            i += used;
            if (status != System.Buffers.OperationStatus.Done) rune = new Rune('?');
            int cp = rune.Value;
            if (cp == '\n')
            {
                x = position.X;
                y += fontSize * lineHeight * LineGap;
                continue;
            }
            if (cp == '\r') continue;
            var g = cp == '\t' ? Lookup(' ') : Lookup(cp);
            var face = faces[g.Face];
            float scale = fontSize * face.Scale;
            if (g.Visible && cp != ' ' && cp != '\t')
            {
                var dst = new Rectangle(x + g.Offset.X * scale, y + face.BaselineShift * fontSize + g.Offset.Y * scale,
                    g.Source.Width * scale, g.Source.Height * scale);
                Raylib.DrawTexturePro(face.Texture, g.Source, dst, Vector2.Zero, 0f, tint);
            }
            x += g.Advance * scale * (cp == '\t' ? 4 : 1);
        }
    }

    public Vector2 MeasureText(string text, float fontSize) => MeasureText(text.AsSpan(), fontSize);

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || !(fontSize > 0)) return new Vector2(0, text.IsEmpty ? 0 : fontSize * lineHeight);
        float width = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length;)
        {
            var status = Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            if (status != System.Buffers.OperationStatus.Done) rune = new Rune('?');
            int cp = rune.Value;
            if (cp == '\n')
            {
                width = Math.Max(width, line);
                line = 0;
                lines++;
                continue;
            }
            if (cp == '\r') continue;
            var g = cp == '\t' ? Lookup(' ') : Lookup(cp);
            line += g.Advance * fontSize * faces[g.Face].Scale * (cp == '\t' ? 4 : 1);
        }
        width = Math.Max(width, line);
        float h = fontSize * lineHeight;
        return new Vector2(width, h + (lines - 1) * h * LineGap);
    }

    /// <summary>Distance from the top of a line to its baseline, in em (for callers aligning text to a baseline).</summary>
    public float LineAscent => lineAscent;

    private GlyphRef Lookup(int codepoint)
    {
        if (plan.NeedsFullBuild && !inFrame) EnsureAtlas();
        if (glyphs.TryGetValue(codepoint, out var g)) return g;
        plan.Missed(codepoint);
        return fallbackGlyph;
    }

    public void PushClip(RectF rect)
    {
        if (clips.Count > 0) rect = Intersect(clips[^1], rect);
        clips.Add(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip(clips[^1]);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        float r = Math.Min(a.Right, b.Right), btm = Math.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, Math.Max(0, r - x), Math.Max(0, btm - y));
    }

    private static void ApplyClip(RectF r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private static RlColor ToRl(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);
    private static Rectangle ToRl(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (inFrame) EndFrame();
        UnloadFonts();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        Raylib.UnloadRenderTexture(target);
    }
}

/// <summary>A font file the text atlas may take glyphs from.</summary>
/// <param name="Path">The TrueType file.</param>
/// <param name="Bundled">Whether the file ships with the game (its absence is reported) or is an optional system font.</param>
public sealed record FontSource(string Path, bool Bundled);

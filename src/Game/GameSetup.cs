using Engine.Hosting;

namespace Game;

/// <summary>Plugs the app into an engine runtime: its scenes and its start-up hooks.</summary>
public static class GameSetup
{
    /// <summary>The scene the engine loads first.</summary>
    public const string FirstScene = Scenes.Boot;

    /// <summary>
    /// Starts painting the generated pictures on worker threads; a host may call it before it opens its window,
    /// so the painting overlaps the window's start. <see cref="Configure"/> starts it too when no host did.
    /// </summary>
    public static void StartWarmup() => ArtWarmup.Start();

    /// <summary>Registers the scenes and the start-up hooks; call before <see cref="EngineRuntime.Start"/>.</summary>
    public static void Configure(EngineRuntime runtime)
    {
        if (!runtime.Services.StartupAssemblies.Contains(typeof(GameSetup).Assembly))
        {
            runtime.Services.StartupAssemblies.Add(typeof(GameSetup).Assembly);
        }
        Scenes.Register(runtime);
        // The font atlas gets every character the texts use before the first frame is drawn.
        if (runtime.Services.Renderer is Engine.Drawing.IGlyphSetTarget glyphs) glyphs.SetGlyphSet(Codepoints());
    }

    /// <summary>The characters of the localisation table and of the texts made in code (the bots' names).</summary>
    public static int[] Codepoints() => Game.Media.GlyphSet.CollectCodepoints(
        QuillmereZP.NicknameGenerator.SimplifiedChineseNames,
        QuillmereZP.NicknameGenerator.TraditionalChineseNames,
        QuillmereZP.NicknameGenerator.EnglishNames,
        string.Concat(Termivox.ConsoleTexts.Logged));
}

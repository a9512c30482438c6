using QuillmereZP;

namespace Game;

/// <summary>
/// Paints the generated skin and floor pictures on worker threads as early as the process can, so that the boot
/// scene's skin catalogue finds them ready instead of painting them on the first frame; the menu music, which the
/// loading panel starts, is made ahead the same way. The desktop starts it
/// before it opens its window (a fifth of a second of its own), the app's set-up again (a second start does
/// nothing). The pictures are pure pixel work behind thread-safe lazy values, each spread over every core;
/// whoever asks first waits for the painting already under way.
/// </summary>
internal static class ArtWarmup
{
    private static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        Task.Run(() => _ = SkinArt.ArenaHeads);
        Task.Run(() => _ = SkinArt.Classic(0));
        Task.Run(() => _ = FloorArt.Floors);
        Game.Media.SoundLibrary.MakeAhead(Game.Media.SoundSynth.MusicMenu);
    }
}

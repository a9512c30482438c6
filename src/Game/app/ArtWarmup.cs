using QuillmereZP;

namespace Game;

/// <summary>
/// Paints the generated skin and floor pictures on worker threads from the moment the app is configured, so that
/// the boot scene's skin catalogue finds them ready instead of painting them one after the other on the first
/// frame (over a second, most of the start-up). The pictures are pure pixel work behind thread-safe lazy values;
/// whoever asks first waits for the painting already under way.
/// </summary>
internal static class ArtWarmup
{
    public static void Start()
    {
        Task.Run(() => _ = SkinArt.ArenaHeads);
        Task.Run(() => _ = SkinArt.Classic(0));
        Task.Run(() => _ = FloorArt.Floors);
    }
}

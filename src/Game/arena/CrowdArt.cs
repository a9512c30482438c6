using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Hosting;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The pictures of the crown, the booster buttons and the pick-ups: the engine's white standard shapes,
/// tinted where they are used, and the unzoom icon, painted here.
/// </summary>
public static class CrowdArt
{
    public const string UnzoomIcon = "booster-unzoom";

    /// <summary>The icon of each booster by id: unzoom, magnet, score, extra speed.</summary>
    private static readonly string[] IconNames = [UnzoomIcon, "magnet", "star", "bolt"];

    private static SpriteLibrary Library
    {
        get
        {
            var lib = SpriteLibrary.Of(EngineRuntime.Current);
            if (!lib.Contains(UnzoomIcon)) lib.Add(UnzoomIcon, 64, 64, PaintUnzoom);
            return lib;
        }
    }

    public static Sprite Crown() => Library.Get("crown");

    public static Sprite Disc() => Library.Get("disc");

    public static Sprite Ring() => Library.Get("ring");

    public static Sprite Glow() => Library.Get("glow");

    public static Sprite BoosterIcon(int boosterID) => Library.Get(IconNames[Math.Clamp(boosterID, 0, IconNames.Length - 1)]);

    /// <summary>A magnifier with a minus: the view grows.</summary>
    private static void PaintUnzoom(PixelCanvas c)
    {
        var white = Color.White;
        c.Ring(new Vector2(27f, 27f), 20f, 6f, white);
        c.Capsule(new Vector2(41f, 41f), new Vector2(57f, 57f), 9f, white);
        c.Capsule(new Vector2(18f, 27f), new Vector2(36f, 27f), 5f, white);
    }
}

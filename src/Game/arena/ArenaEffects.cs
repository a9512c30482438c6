using System.Numerics;
using Engine;
using Engine.Drawing;

namespace QuillmereZP;

/// <summary>
/// The particle effect templates by effect id: 0 and 5 growth, 2 the player's death, 3 eating, 4 a booster
/// pick-up, 6 a bot killed by the player, 7 the end of a match (1 is used by nothing but a random pick).
/// Each is one burst that removes itself when its particles have faded.
/// </summary>
public static class ArenaEffects
{
    private sealed record Look(string Name, string Sprite, int Burst, Vector2 Life, Vector2 Speed, Vector2 Size, Color Start, Color End, float Spread = 360f, float Gravity = 0f);

    private static readonly Look[] Looks =
    {
        new("Grow", "Spark", 10, new(0.35f, 0.6f), new(2f, 4f), new(0.25f, 0.45f), Paint.Hex("#B9F6CA"), Paint.Hex("#00E676").WithAlpha(0f)),
        new("Pop", "Dot", 6, new(0.2f, 0.35f), new(1f, 2f), new(0.2f, 0.3f), Color.White, Color.White.WithAlpha(0f)),
        new("PlayerDeath", "Dot", 40, new(0.6f, 1.1f), new(3f, 9f), new(0.4f, 0.9f), Paint.Hex("#FF8A80"), Paint.Hex("#B71C1C").WithAlpha(0f)),
        new("Eat", "Dot", 5, new(0.15f, 0.3f), new(0.6f, 1.6f), new(0.15f, 0.3f), Color.White.WithAlpha(0.9f), Paint.Hex("#FFF59D").WithAlpha(0f)),
        new("Booster", "Ring", 14, new(0.4f, 0.7f), new(2f, 5f), new(0.3f, 0.6f), Paint.Hex("#FFE57F"), Paint.Hex("#FF6F00").WithAlpha(0f)),
        new("GrowRise", "Spark", 6, new(0.4f, 0.7f), new(1.5f, 3f), new(0.2f, 0.35f), Paint.Hex("#FFFFFF"), Paint.Hex("#69F0AE").WithAlpha(0f), 60f, 2f),
        new("BotKill", "Spark", 24, new(0.5f, 0.9f), new(3f, 7f), new(0.35f, 0.7f), Paint.Hex("#FFD180"), Paint.Hex("#FF3D00").WithAlpha(0f)),
        new("MatchEnd", "Spark", 60, new(0.8f, 1.6f), new(2f, 10f), new(0.4f, 0.9f), Paint.Hex("#FFFF8D"), Paint.Hex("#40C4FF").WithAlpha(0f)),
    };

    public static ObjectTemplate[] Templates()
    {
        var result = new ObjectTemplate[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            result[i] = new ObjectTemplate("Effect-" + look.Name, root =>
            {
                var e = root.AddComponent<ParticleEmitter>();
                e.Sprite = ArenaArt.Get(look.Sprite);
                e.Loop = false;
                e.Duration = 0.1f;
                e.Burst = look.Burst;
                e.Rate = 0f;
                e.Lifetime = look.Life;
                e.Speed = look.Speed;
                e.StartSize = look.Size;
                e.SizeOverLife = new Vector2(1f, 0.2f);
                e.StartColor = look.Start;
                e.EndColor = look.End;
                e.Spread = look.Spread;
                e.Gravity = new Vector2(0f, look.Gravity);
                e.MaxParticles = look.Burst;
                e.SortingOrder = SnakeParts.EffectOrder;
                // Removed once the longest-lived particle has faded.
                root.AddComponent<FastDestroy>().delay = look.Life.Y + 0.15f;
            });
        }
        return result;
    }
}

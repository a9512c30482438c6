using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Hosting;
using VorlikUIFrame;

namespace Game;

/// <summary>
/// The arena scene's stand-in until the arena game registers its own: a snake circling a floor of the chosen map
/// colour, with a clock and a score that grow on game time. It ends the match as the match controller would:
/// the two-minute match when its clock runs out (result 0.3 s later), the other modes by the snake's death after
/// <see cref="LifeSeconds"/> (result 3 s later), with the time scale back at 1.
/// </summary>
public sealed class StandInMatch : Component, IDrawable
{
    public const float MatchSeconds = 120f, LifeSeconds = 20f;

    private static readonly Color[] Floors = [new(0.12f, 0.2f, 0.12f), new(0.26f, 0.2f, 0.12f), new(0.06f, 0.07f, 0.16f)];

    private float elapsed;
    private bool over;
    private readonly Vector2[] trail = new Vector2[14];

    public int DrawOrder => 0;

    public static void BuildScene(Scene scene) => new SceneObject("StandInMatch").AddComponent<StandInMatch>();

    protected override void OnFirstFrame()
    {
        StandInArena.ModeId = LocalData<GameData>.Instance.selectMode;
        StandInArena.Score = 0;
        StandInArena.Rank = -1;
        StandInArena.BotsAlive = StandInArena.ModeId == 4 ? 80 : 0;
    }

    protected override void OnFrame()
    {
        if (over) return;
        elapsed += Time.DeltaTime;
        StandInArena.Score = (int)(elapsed * 3f);
        if (elapsed >= 1f) StandInArena.Rank = Math.Max(1, 12 - (int)(elapsed / 4f));
        if (StandInArena.ModeId == 4) StandInArena.BotsAlive = Math.Max(0, 80 - (int)(elapsed * 3f));
        bool clock = StandInArena.ModeId == 0;
        if (elapsed >= (clock ? MatchSeconds : LifeSeconds))
        {
            over = true;
            Time.TimeScale = 1f;
            UIManager.Instance?.DelayOpenWindow(WindowDataInfo.GameOverPanel, clock ? 0.3f : 3f, null, []);
        }
    }

    public void Draw(IRenderBackend r)
    {
        float w = r.ScreenWidth, h = r.ScreenHeight;
        int map = Math.Clamp(LocalData<GameData>.Instance.selectBackground, 0, Floors.Length - 1);
        r.FillRect(new RectF(0, 0, w, h), Floors[map]);
        var line = new Color(1f, 1f, 1f, 0.05f);
        for (float x = 0; x < w; x += 64) r.DrawLine(new Vector2(x, 0), new Vector2(x, h), 1f, line);
        for (float y = 0; y < h; y += 64) r.DrawLine(new Vector2(0, y), new Vector2(w, y), 1f, line);
        var centre = new Vector2(w / 2f, h / 2f + 20f);
        for (int i = 0; i < trail.Length; i++)
        {
            float a = elapsed * 1.2f - i * 0.12f;
            trail[i] = centre + new Vector2(MathF.Cos(a) * 170f, MathF.Sin(a) * 110f);
        }
        for (int i = trail.Length - 1; i >= 0; i--) r.FillCircle(trail[i], 16f - i * 0.5f, new Color(0.35f, 0.8f, 0.4f));
        float left = (StandInArena.ModeId == 0 ? MatchSeconds : LifeSeconds) - elapsed;
        r.DrawText("Stand-in arena   " + Math.Max(0f, left).ToString("F0", CultureInfo.InvariantCulture) + " s   score " +
            StandInArena.Score.ToString(CultureInfo.InvariantCulture), new Vector2(20, 20), 20f, new Color(1f, 1f, 1f, 0.8f));
    }
}

/// <summary>
/// The classic scene's stand-in until the classic game registers its own: a snake that grows one cell a second on a
/// board of the chosen size, announcing each growth ("CLASSIC_EXTEND" with the length) and the end of the game
/// ("CLASSIC_GAME_FINISHED") after <see cref="Foods"/> foods.
/// </summary>
public sealed class StandInClassicGame : Component, IDrawable
{
    public const int Foods = 6;

    private float elapsed;
    private int length;
    private bool over;

    public int DrawOrder => 0;

    public static void BuildScene(Scene scene) => new SceneObject("StandInClassicGame").AddComponent<StandInClassicGame>();

    protected override void OnFrame()
    {
        if (over) return;
        elapsed += Time.DeltaTime;
        int grown = Math.Min(Foods, (int)elapsed);
        while (length < grown)
        {
            length++;
            Messenger.Broadcast("CLASSIC_EXTEND", length);
        }
        if (elapsed >= Foods + 1f)
        {
            over = true;
            Messenger.Broadcast("CLASSIC_GAME_FINISHED");
        }
    }

    public void Draw(IRenderBackend r)
    {
        float w = r.ScreenWidth, h = r.ScreenHeight;
        r.FillRect(new RectF(0, 0, w, h), new Color(0.08f, 0.09f, 0.12f));
        int n = LocalData<GameData>.Instance.classicScaleSet == 0 ? 13 : 9;
        float cell = MathF.Floor((h - 80f) / n);
        var origin = new Vector2((w - cell * n) / 2f, (h - cell * n) / 2f);
        r.FillRect(new RectF(origin.X, origin.Y, cell * n, cell * n), new Color(0.14f, 0.17f, 0.2f));
        for (int i = 0; i <= length + 2; i++)
        {
            var p = origin + new Vector2((2 + i) * cell, (n / 2) * cell);
            r.FillRect(new RectF(p.X + 2, p.Y + 2, cell - 4, cell - 4), i == length + 2 ? new Color(0.55f, 0.95f, 0.55f) : new Color(0.3f, 0.75f, 0.4f));
        }
    }
}

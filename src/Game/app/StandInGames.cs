using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Hosting;
using VorlikUIFrame;

namespace Game;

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

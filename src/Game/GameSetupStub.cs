// TEMPORARY stand-in for the game's setup so the desktop host builds; deleted before the branch is merged.
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Hosting;

namespace Game;

/// <summary>
/// Draws a rendering test screen in place of a game: text, clipping, shapes, a spinning texture and
/// live input. Configure only installs a draw hook on the engine runtime, and all drawing happens
/// when that hook is called. The static frame counter and texture handle carry state between calls,
/// and the first call prepares what the later ones reuse.
/// </summary>
public static class GameSetup
{
    public const string FirstScene = "Boot";
    private static int frame;
    private static TextureHandle tex;

    public static void Configure(EngineRuntime runtime)
    {
        string[] texts = ["English: The quick brown fox jumps 0123456789", "简体中文：贪吃蛇大作战 开始游戏 设置", "繁體中文：貪吃蛇大作戰 開始遊戲 設定", "Mixed: Score 分數 1234 — 排行榜 Ünïcödé…"];
        EngineRuntime.DrawHook = (r, input) =>
        {
            frame++;
            // The counter is raised before this test, so the first call sees 1 and the texture is
            // created once.
            if (frame == 1)
            {
                (r as IGlyphSetTarget)?.SetGlyphSet(texts.SelectMany(t => t.EnumerateRunes()).Select(x => x.Value));
                var px = new byte[64 * 64 * 4];
                // Four bytes per pixel, row by row: x=1, y=2 gives i=516, with first bytes 4 and
                // 8. The largest value, 63*4=252, still fits a byte.
                for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) { int i = (y * 64 + x) * 4; px[i] = (byte)(x * 4); px[i + 1] = (byte)(y * 4); px[i + 2] = 200; px[i + 3] = 255; }
                tex = r.CreateTexture(64, 64, px);
            }
            float y0 = 20;
            foreach (var size in new[] { 14f, 20f, 32f, 48f })
            {
                foreach (var t in texts)
                {
                    r.DrawText(t, new Vector2(20, y0), size, Color.White);
                    var m = r.MeasureText(t, size);
                    r.DrawRectOutline(new RectF(20, y0, m.X, m.Y), 1, new Color(1, 0, 0, 0.5f));
                    y0 += m.Y + 2;
                    // Sizes 32 and 48 stop after the second text; y0 has already advanced, so the
                    // next size starts below it.
                    if (size >= 32 && t == texts[1]) break;
                }
            }
            r.PushClip(new RectF(700, 20, 100, 60));
            r.FillCircle(new Vector2(720, 40), 50, Color.Yellow);
            r.PushClip(new RectF(760, 0, 200, 200));
            r.FillRect(new RectF(700, 20, 300, 300), Color.Green);
            // Both clips must be popped here, because the texture at x=880 lies outside the first
            // one, which spans 700 to 800.
            r.PopClip();
            r.PopClip();
            r.DrawTexture(tex, new RectF(0, 0, 64, 64), new RectF(880, 40, 64, 64), new Vector2(32, 32), frame * 2, Color.White);
            r.DrawLine(new Vector2(700, 100), new Vector2(1000, 140), 3, Color.Red);
            r.FillCircle(input.PointerPosition, 6, input.PointerHeld ? Color.Red : Color.Blue);
            r.DrawText($"frame {frame} keys {string.Join(",", input.KeysHeld)} pad {string.Join(",", input.PadButtonsHeld)} typed {new string(input.TypedText.ToArray())}", new Vector2(20, 570), 16, Color.Yellow);
        };
    }
}

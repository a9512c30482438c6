/*
 * Repaints the whole backdrop on each Draw, back to front: gradient bands, dot grid, snake.
 * Positions come from the unscaled clock and the screen size alone, so nothing carries over
 * between frames; the trail array is just a buffer refilled on each call.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Hosting;

namespace Game;

/// <summary>The menu scene's backdrop: a calm gradient with a dot grid and a snake gliding across.</summary>
public sealed class HallBackdrop : Component, IDrawable
{
    private const int Segments = 18;
    private readonly Vector2[] trail = new Vector2[Segments];

    public int DrawOrder => 0;

    public void Draw(IRenderBackend r)
    {
        float w = r.ScreenWidth, h = r.ScreenHeight;
        var top = new Color(0.10f, 0.16f, 0.24f);
        var bottom = new Color(0.05f, 0.07f, 0.11f);
        const int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            // The extra pixel of height makes neighbouring bands overlap, so no seam shows between
            // them.
            r.FillRect(new RectF(0, h * i / bands, w, h / bands + 1), Color.Lerp(top, bottom, i / (float)(bands - 1)));
        }
        var dot = new Color(1f, 1f, 1f, 0.05f);
        for (float y = 24; y < h; y += 48)
        {
            for (float x = 24; x < w; x += 48) r.FillCircle(new Vector2(x, y), 2f, dot);
        }

        // The head crosses the screen from left to right and starts again once the whole body has left it.
        float t = Time.UnscaledTime;
        // The span is w + 476: the head runs from -40 to w + 436, where the last segment, 374
        // behind it, is at w + 62, past the edge.
        float span = w + Segments * 22f + 80f;
        float headX = (t * 0.35f % 1f) * span - 40f;
        for (int i = 0; i < Segments; i++)
        {
            float x = headX - i * 22f;
            float y = h - 26f + MathF.Sin(x * 0.012f) * 6f;
            trail[i] = new Vector2(x, y);
        }
        // Tail first, so the head ends up on top.
        for (int i = Segments - 1; i >= 0; i--)
        {
            float k = 1f - i / (float)Segments;
            var c = Color.Lerp(new Color(0.18f, 0.55f, 0.32f), new Color(0.45f, 0.9f, 0.45f), k);
            r.FillCircle(trail[i], 10f + 6f * k, c);
        }
        var head = trail[0];
        r.FillCircle(head + new Vector2(4, -6), 4f, Color.White);
        r.FillCircle(head + new Vector2(4, 6), 4f, Color.White);
        r.FillCircle(head + new Vector2(5.5f, -6), 2f, Color.Black);
        r.FillCircle(head + new Vector2(5.5f, 6), 2f, Color.Black);
    }
}

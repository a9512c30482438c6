using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A started host with a root canvas covering the 1024 x 596 screen at scale 1.</summary>
public sealed class UIFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.Object;

    public UIFixture(int width = 1024, int height = 596)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        Host.Runtime.RegisterScene("Empty", _ => { });
        Host.Start("Empty");
        Canvas = UIObject.Create<Canvas>("Canvas");
    }

    /// <summary>An element with anchors at one point, a size and an anchored position.</summary>
    public static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rt = o.Rect()!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An image under a parent, placed by its centre in the parent's space.</summary>
    public Image Box(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var img = UIObject.Create<Image>(name, parent);
        Place(img.Object, new Vector2(0.5f, 0.5f), new Vector2(w, h), new Vector2(x, y));
        return img;
    }

    /// <summary>Screen point (y up) to the raw pointer position (y down) the input takes.</summary>
    public Vector2 Raw(Vector2 screen) => new(screen.X, Host.Renderer.ScreenHeight - screen.Y);

    public void Click(Vector2 screen)
    {
        var raw = Raw(screen);
        Host.Input.Click(raw.X, raw.Y);
        Host.Step(2);
    }

    /// <summary>Presses the pointer at one screen point, then moves it (held) to another over two frames.</summary>
    public void PressAndMove(Vector2 from, Vector2 to)
    {
        Host.Input.PointerPosition = Raw(from);
        Host.Input.PressPointer();
        Host.Step();
        Host.Input.PointerPosition = Raw(to);
        Host.Step();
    }

    /// <summary>Moves the held pointer to a screen point for one frame.</summary>
    public void MoveTo(Vector2 to)
    {
        Host.Input.PointerPosition = Raw(to);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Engine.Tests.UI;

/// <summary>A fresh loop with a canvas on a headless screen of a chosen size (restored afterwards).</summary>
public sealed class UIFixture : IDisposable
{
    private readonly int oldWidth = Screen.HeadlessWidth;
    private readonly int oldHeight = Screen.HeadlessHeight;

    public UIFixture(int width = 1280, int height = 720, float match = 0.5f)
    {
        Resize(width, height);
        Host = new HeadlessHost();
        Canvas = Canvas.Create("Canvas", new Vector2(1280, 720), match);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public static void Resize(int width, int height)
    {
        Screen.HeadlessWidth = width;
        Screen.HeadlessHeight = height;
    }

    public Image Image(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var img = new SceneObject(name, parent ?? Canvas.Transform).AddComponent<Image>();
        img.RectTransform.Set(anchorMin, anchorMax, position, size);
        return img;
    }

    /// <summary>Presses the primary pointer at a screen point for one frame, then releases it (at <paramref name="releaseAt"/> when given).</summary>
    public void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        Input.Next.PointerPosition = at;
        Input.Next.SetMouseButton(0, true);
        Host.Step();
        Input.Next.PointerPosition = releaseAt ?? at;
        Input.Next.SetMouseButton(0, false);
        Host.Step();
    }

    public void Dispose() => Resize(oldWidth, oldHeight);
}

/*
 * Sets up a host, a window size and a root canvas for the UI tests, and plays simple pointer input
 * into the UI system. The constructor steps no frame, so a test that needs a finished frame steps
 * Host itself, while Resize, Click and Drag step it for the caller. Disposing the fixture disposes
 * the host it created.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Ui;

/// <summary>A headless runtime with one canvas in a window of the given size.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost();
        // The size is set before the canvas is created, so the canvas can take its scale from it.
        Host.Runtime.Screen.Width = width;
        Host.Runtime.Screen.Height = height;
        Canvas = UiFactory.Canvas("Canvas");
        Ui = Host.Runtime.GetSystem<UiSystem>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui { get; }
    public Transform Root => Canvas.Transform;

    public void Resize(int width, int height)
    {
        Host.Runtime.Screen.Width = width;
        Host.Runtime.Screen.Height = height;
        Host.Step();
    }

    /// <summary>Window pixels (y down) of a rect's centre.</summary>
    public Vector2 WindowCentre(RectTransform rt)
    {
        var b = rt.WorldBounds();
        // World y points up, so it is taken from the window height.
        return new Vector2(b.Center.X, Host.Runtime.Screen.Height - b.Center.Y);
    }

    public void Click(Vector2 window)
    {
        // Press and release fall in the same frame.
        Ui.PointerDown(0, window);
        Ui.PointerUp(0, window);
        Host.Step();
    }

    /// <summary>Presses, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        // Takes steps + 2 frames in all, so fewer steps over the same distance make a faster
        // swipe.
        Ui.PointerDown(0, from);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            // The cast avoids integer division, and the last step lands exactly on the target.
            Ui.PointerMove(0, Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Ui.PointerUp(0, to);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

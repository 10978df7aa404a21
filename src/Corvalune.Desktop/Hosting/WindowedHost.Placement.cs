/*
 * Carries the window's place from one run to the next. Run calls RestorePlacement once the window
 * is open and before the game boots; Shutdown calls SavePlacement first, while the window can
 * still be queried.
 */
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Raylib_cs;

namespace Corvalune.Desktop.Hosting;

public sealed partial class WindowedHost
{
    private void RestorePlacement()
    {
        if (WindowPlacement.Load(placementPath) is not { } saved)
        {
            return;
        }
        var monitors = new List<Rect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new Rect(p.X, p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        // Null when the saved window overlaps no monitor by 64 pixels both ways; the window then
        // keeps the size and place it opened with.
        if (saved.FitTo(monitors) is { } fit)
        {
            Raylib.SetWindowSize(fit.width, fit.height);
            Raylib.SetWindowPosition(fit.x, fit.y);
        }
    }

    private void SavePlacement()
    {
        // In these states the window's size and position are not the ones to return to, so the
        // previously saved file stays.
        if (!Raylib.IsWindowReady() || Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen())
        {
            return;
        }
        var p = Raylib.GetWindowPosition();
        var placement = new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        placement.Save(placementPath);
        Debug.Log($"Window placement saved: {placement.width}x{placement.height} at {placement.x},{placement.y}.");
    }
}

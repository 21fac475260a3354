using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Render;

/// <summary>
/// Clears the window's depth buffer alone. raylib clears colour and depth together, which fills every pixel once
/// more under a sky that covers them all anyway. Where the system's OpenGL library cannot be reached, the whole
/// clear is used instead.
/// </summary>
public static class DepthClear
{
    const uint DepthBufferBit = 0x100;
    static bool unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glClear")] static extern void ClearLinux(uint mask);
    [DllImport("opengl32.dll", EntryPoint = "glClear")] static extern void ClearWindows(uint mask);

    public static void Clear()
    {
        if (!unavailable)
        {
            try
            {
                Rlgl.DrawRenderBatchActive();
                if (OperatingSystem.IsWindows()) ClearWindows(DepthBufferBit); else if (OperatingSystem.IsLinux()) ClearLinux(DepthBufferBit);
                else unavailable = true;
                if (!unavailable) return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
        }
        Raylib.ClearBackground(Color.Black);
    }
}

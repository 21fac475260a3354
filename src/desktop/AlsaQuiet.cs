using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// On Linux machines with no sound card, ALSA prints dozens of lines to standard error while the sound device is
/// probed. We report that case once ourselves, so ALSA's own error printer is replaced with a silent one.
/// </summary>
static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetHandler(delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The C type is variadic; a handler that reads none of the extra arguments is safe to install.
    [UnmanagedCallersOnly]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

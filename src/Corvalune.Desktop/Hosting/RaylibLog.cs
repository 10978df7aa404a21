using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Corvalune.Engine.Core;
using Raylib_cs;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// Sends raylib's own log lines into the game log. The lines arrive as a printf format and
/// a va_list, formatted here by the C library; only where a va_list is a plain pointer
/// (x64 Linux, Windows, macOS) — elsewhere raylib keeps printing its warnings itself.
/// </summary>
public static unsafe partial class RaylibLog
{
    /// <summary>Installs the callback where it is safe; false leaves raylib printing warnings to stdout.</summary>
    public static bool Install()
    {
        bool supported = (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
            || (OperatingSystem.IsWindows() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
            || OperatingSystem.IsMacOS();
        if (!supported)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLog);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = OperatingSystem.IsWindows() ? WinFormat(buffer, size, format, args) : Format(buffer, size, format, args);
            string text = n < 0 ? "(unformattable raylib log line)" : Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning:
                    Debug.LogWarning("raylib: " + text);
                    break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    Debug.LogError("raylib: " + text);
                    break;
                default:
                    Debug.Log("raylib: " + text);
                    break;
            }
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static partial int Format(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "_vsnprintf")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static partial int WinFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}

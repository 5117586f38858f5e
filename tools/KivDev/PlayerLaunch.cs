using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KivDev;

/// <summary>How to start the programs that are built beside this one, on the runtime that it runs on itself.</summary>
public static class PlayerLaunch
{
    public static ProcessStartInfo For(string shipped, string data, IEnumerable<string> options) =>
        Program("KivPlayer", ["--shipped", shipped, "--data", data, .. options]);

    public static ProcessStartInfo Program(string name, IEnumerable<string> arguments) => new(
        Path.GetFullPath("../../../dotnet", RuntimeEnvironment.GetRuntimeDirectory()),
        [Path.Combine(AppContext.BaseDirectory, $"{name}.dll"), .. arguments]);
}

namespace KivEngine.Tests;

internal static class TestHostExtensions
{
    /// <summary>The log since the last call, on one line.</summary>
    public static string TakeLog(this TestHost host)
    {
        string lines = string.Join(' ', host.Log);
        host.Log.Clear();
        return lines;
    }
}

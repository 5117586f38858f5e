using System.Runtime.CompilerServices;
using System.Text.Json;
using KivEngine;

namespace SDK.Tests;

/// <summary>Gives each test the client of a new run.</summary>
public abstract class VeyraTest : BridgeTest
{
    protected VeyraTest()
    {
        // The client keeps its first callback and its first init answer for good, and offers no way back.
        ClientInstance(null) = null;
        AndroidInstance(null) = null;
    }

    protected static Veyra Client => Veyra.getInstance();

    protected static void SupplyActivity() => VeyraCallAndroid.getInstance().curActivity = JavaBridge.CurrentActivity();

    protected static string Envelope(string modulename, string methodname, string result) =>
        JsonSerializer.Serialize(new { modulename, methodname, result });

    protected void Answer(string module, string function, string result) =>
        Send("CallBack", Envelope(module, function, result));

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "mOpenApi")]
    private static extern ref Veyra? ClientInstance(Veyra? owner);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "mCallAndroid")]
    private static extern ref VeyraCallAndroid? AndroidInstance(VeyraCallAndroid? owner);
}

using System.Reflection;

namespace KivCollections.Tests;

/// <summary>Reaches the core of a wrapper, so that a test through the wrapper can check the core's invariants.</summary>
internal static unsafe class Cores
{
    public static TLayout* Of<TLayout>(INativeCollectionClass wrapper)
        where TLayout : unmanaged
    {
        FieldInfo core = wrapper.GetType()
            .GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Single(field => field.FieldType.IsPointer);
        return (TLayout*)Pointer.Unbox(core.GetValue(wrapper)!);
    }
}

namespace KivCollections.UnsafeType;

/// <summary>Leads a copy of a core's header back to the header itself.</summary>
/// <remarks>
/// Cast to an interface, a core is a boxed copy of its header, out of date after the first change in place. So a core
/// that knows its own address works through its interfaces on the header at that address. A core that is still being
/// made has no header yet, and stands for itself.
/// </remarks>
internal static unsafe class CoreHeader
{
    public static ref TCore Of<TCore>(ref TCore copy, TCore* self)
        where TCore : unmanaged => ref self == null ? ref copy : ref *self;
}

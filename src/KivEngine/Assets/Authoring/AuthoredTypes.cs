using System.Reflection;

namespace KivEngine;

/// <summary>The two things that authored data may name: subclasses of one base, and their authored members.</summary>
internal static class AuthoredTypes
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A concrete subclass in the code loaded so far, by full name; the engine's need no namespace.</summary>
    public static Type Find<TBase>(string name)
    {
        // Anything more than a plain name could make the runtime go and load an assembly.
        bool isPlain = name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c is '.' or '_' or '+');
        IEnumerable<Type?> candidates = isPlain
            ? AppDomain.CurrentDomain.GetAssemblies().Select(assembly => assembly.GetType(name))
                .Prepend(typeof(Engine).Assembly.GetType($"{nameof(KivEngine)}.{name}"))
            : [];
        return candidates.FirstOrDefault(type => type is { IsAbstract: false } && type.IsSubclassOf(typeof(TBase)))
            ?? throw new InvalidDataException($"\"{name}\" is not a known {typeof(TBase).Name} type.");
    }

    public static MemberInfo? FindMember(Type? type, string name) => type is null
        ? null
        : type.GetMember(name, MemberTypes.Field | MemberTypes.Property, Declared)
            .FirstOrDefault(member => member.Name == name && member.IsDefined(typeof(AuthoredAttribute)))
            ?? FindMember(type.BaseType, name);
}

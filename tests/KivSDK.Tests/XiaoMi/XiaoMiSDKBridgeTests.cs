/*
 * Checks that the bridge passes each operation of the implementation interface on unchanged, and
 * that it answers with empty results while none is installed. Reflection lists the operations,
 * SampleArguments makes arguments for them, and CallBridge calls the bridge method with the same
 * name and parameter types. InstallRecorder puts in a proxy that notes each call. The five-text
 * overload of GameBehavior, which builds JSON, has tests of its own.
 */
using System.Reflection;
using System.Text.Json;

namespace SDK.Tests;

public class XiaoMiSDKBridgeTests
{
    private static readonly MethodInfo[] _operations = typeof(IXiaoMiSDKImpl).GetMethods();

    private readonly XiaoMiSDKBridge _bridge = new();

    [Fact]
    public void Until_a_game_installs_an_implementation_every_answer_is_empty()
    {
        Assert.All(_operations, operation =>
        {
            object? result = CallBridge(operation, SampleArguments(operation));

            // Reflection returns null for a void method, so null here stands for an operation
            // without a result.
            Assert.Equal(operation.ReturnType == typeof(string) ? "" : null, result);
        });
    }

    [Fact]
    public void Every_operation_reaches_its_namesake_with_the_same_arguments_and_returns_its_result()
    {
        Recorder recorder = InstallRecorder();

        // Assert.All passes on an empty list, so the count guards the loop. It has to change
        // whenever the interface gains or loses an operation.
        Assert.Equal(41, _operations.Length);
        Assert.All(_operations, operation =>
        {
            object[] arguments = SampleArguments(operation);
            recorder.Calls.Clear();

            object? result = CallBridge(operation, arguments);

            Assert.Equal(operation, Assert.Single(recorder.Calls).Operation);
            // Compares by reference: a text that was rebuilt on the way would fail even if it read
            // the same.
            Assert.Equal(arguments, recorder.Calls[0].Arguments, ReferenceEqualityComparer.Instance);
            Assert.Equal(operation.ReturnType == typeof(string) ? operation.Name : null, result);
        });
    }

    [Fact]
    public void Five_texts_are_reported_as_one_JSON_object()
    {
        Recorder recorder = InstallRecorder();

        _bridge.GameBehavior("点\"击", "b", "c", "4", "e");

        Assert.Equal("GameBehavior", Assert.Single(recorder.Calls).Operation.Name);
        Assert.Equal(
            ["""{"tip":"点\"击","gameVer":"b","gameUserId":"c","serverId":"4","actionValue":"e"}"""],
            recorder.Calls[0].Arguments);
    }

    [Fact]
    public void A_reported_text_with_half_a_surrogate_pair_or_a_mark_is_sent_as_JSON_that_reads_back()
    {
        Recorder recorder = InstallRecorder();

        _bridge.GameBehavior("\uD83D", "\uFEFFb", "c\uDE00", "4", "e");

        // Each half of a pair comes back as U+FFFD, while the byte order mark before "b" is kept.
        // The values are read back from the JSON, so either way of escaping them passes.
        Assert.Equal(
            ["\uFFFD", "\uFEFFb", "c\uFFFD", "4", "e"],
            JsonDocument.Parse((string)recorder.Calls[0].Arguments[0]!).RootElement.EnumerateObject()
                .Select(member => member.Value.GetString()));
    }

    /// <summary>
    /// A text parameter gets its own name as its value, so two texts passed on in the wrong order
    /// would be noticed. Other types need a parameterless constructor.
    /// </summary>
    private static object[] SampleArguments(MethodInfo operation) =>
    [
        .. operation.GetParameters().Select(parameter => parameter.ParameterType == typeof(string)
            ? parameter.Name!
            : Activator.CreateInstance(parameter.ParameterType)!),
    ];

    /// <summary>
    /// The types are needed because GameBehavior has overloads, and a search by name alone would be
    /// ambiguous.
    /// </summary>
    private object? CallBridge(MethodInfo operation, object[] arguments) =>
        typeof(XiaoMiSDKBridge).GetMethod(operation.Name, Type.GetTypeArray(arguments))!.Invoke(_bridge, arguments);

    private Recorder InstallRecorder()
    {
        // The generated proxy implements the interface and derives from Recorder, which is why the
        // cast works and why Recorder must not be sealed.
        _bridge.Impl = DispatchProxy.Create<IXiaoMiSDKImpl, Recorder>();
        return (Recorder)_bridge.Impl;
    }

    /// <summary>Records each call, and answers with the operation's name.</summary>
    private class Recorder : DispatchProxy
    {
        public List<(MethodInfo Operation, object?[] Arguments)> Calls { get; } = [];

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            Calls.Add((targetMethod!, args!));
            return targetMethod!.Name;
        }
    }
}

/*
 * Runs the engine in a test without a real platform. The test queues pointer inputs and moves the
 * clock, and the engine's calls leave their log lines, errors, links and last frame in properties
 * that the test can check.
 */
using System.Collections.Concurrent;
using KivEngine;
using Microsoft.Extensions.Time.Testing;

namespace KivTesting;

/// <summary>A host with a manual clock that records whatever the engine gives it.</summary>
public sealed class TestHost : Host
{
    /// <summary>
    /// Clock is already there when the base constructor runs, but Time becomes it only once that
    /// constructor has returned.
    /// </summary>
    public TestHost(string shippedRoot, string dataRoot)
        : base(shippedRoot, dataRoot) => Time = Clock;

    public FakeTimeProvider Clock { get; } = new();

    public ConcurrentQueue<string> Log { get; } = new();

    public ConcurrentQueue<string> Errors { get; } = new();

    public List<string> OpenedUrls { get; } = [];

    public bool KeepsScreenAwake { get; private set; }

    public Queue<PointerInput> PointerInputs { get; } = new();

    /// <summary>What the last frame drew.</summary>
    public DrawList Frame { get; private set; } = new();

    public override bool TryReadPointer(out PointerInput input) => PointerInputs.TryDequeue(out input);

    public override void Present(DrawList frame) => Frame = frame;

    public override void WriteLog(string message) => Log.Enqueue(message);

    public override void WriteError(string message) => Errors.Enqueue(message);

    public override void OpenUrl(string url) => OpenedUrls.Add(url);

    public override void KeepScreenAwake() => KeepsScreenAwake = true;
}

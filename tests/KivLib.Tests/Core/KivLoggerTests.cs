/*
 * Checks which channel each logging call uses, where its line ends up and how listeners and
 * channel switches behave. The logger is a singleton shared by the tests, and the base class
 * initialises it before each one, which clears earlier switches and listeners. Messages are then
 * read back from the host's two logs or from a recording listener.
 */
using KivEngine;

namespace KivLib.Tests;

public sealed class KivLoggerTests : LoggedTest
{
    private readonly KivLogger _logger = KivLogger.Instance;

    /// <summary>
    /// The expected log holds "{0}" unchanged, so a message without arguments is not treated as a
    /// format. LogEditorInternal arrives on the INFO channel in a colour tag, while the LogEditor
    /// call leaves no line here.
    /// </summary>
    [Fact]
    public void Each_entry_point_names_its_channel_and_only_errors_reach_the_error_log()
    {
        KivLogger.Log("a");
        KivLogger.LogWarning("b");
        KivLogger.LogInfo("c");
        KivLogger.LogServer("{0}");
        KivLogger.LogEditorInternal("e", Color.Red);
        KivLogger.LogEditor("f", Color.Red);
        KivLogger.LogError("g");

        Assert.Equal(
            ["[DEFAULT]:a", "[WARNING]:b", "[INFO]:c", "[SERVER]:{0}", "[INFO]:<color=#FF0000FF>e</color>"], Host.Log);
        Assert.Equal(["[ERROR]:g"], Host.Errors);
    }

    [Fact]
    public void An_uninitialised_logger_drops_every_message()
    {
        _logger.Uninit();

        KivLogger.Log("a");
        KivLogger.LogError("b");

        Assert.Empty(Host.Log.Concat(Host.Errors));
    }

    /// <summary>
    /// Switching NUM off is accepted and leaves DEFAULT and ERROR working. Initialising turns INFO
    /// back on but also drops the listener, so "on again" reaches the host log and not the
    /// listener.
    /// </summary>
    [Fact]
    public void Channel_switches_and_listeners_last_until_the_next_initialisation()
    {
        var listener = new RecordingListener();
        _logger.AddListener(listener);
        _logger.EnableChannel(KivLogger.LOGCHANNEL.INFO, false);
        _logger.EnableChannel(KivLogger.LOGCHANNEL.NUM, false);
        KivLogger.LogInfo("off");
        KivLogger.Log("on");
        KivLogger.LogError("on");
        _logger.DisableAllChannel();
        KivLogger.LogError("off");

        _logger.Init();
        KivLogger.LogInfo("on again");

        Assert.Equal(["log [DEFAULT]:on", "error [ERROR]:on"], listener.Lines);
        Assert.Equal(["[DEFAULT]:on", "[INFO]:on again"], Host.Log);
    }

    /// <summary>
    /// The first listener makes its change while "x" is being delivered. The later one still gets
    /// "x" even if the logger was just uninitialised, and the added one starts with "y". After
    /// either kind of reset neither gets "y".
    /// </summary>
    [Theory]
    [InlineData("add", "log [DEFAULT]:x, error [ERROR]:y", "error [ERROR]:y")]
    [InlineData("initialise", "log [DEFAULT]:x", "")]
    [InlineData("uninitialise", "log [DEFAULT]:x", "")]
    public void Every_listener_present_when_a_message_is_logged_gets_it_whatever_a_listener_does(
        string change, string laterGets, string addedGets)
    {
        var later = new RecordingListener();
        var added = new RecordingListener();
        _logger.AddListener(new RecordingListener
        {
            OnLog = change switch
            {
                "add" => () => _logger.AddListener(added),
                "initialise" => _logger.Init,
                _ => _logger.Uninit,
            },
        });
        _logger.AddListener(later);

        KivLogger.Log("x");
        KivLogger.LogError("y");

        Assert.Equal((laterGets, addedGets), (string.Join(", ", later.Lines), string.Join(", ", added.Lines)));
    }

    private sealed class RecordingListener : IKivLoggerListener
    {
        public List<string> Lines { get; } = [];

        /// <summary>
        /// Only Log invokes this, so the change happens once, during "x", and not again for the
        /// error.
        /// </summary>
        public Action? OnLog { get; init; }

        public void Log(string message)
        {
            Lines.Add($"log {message}");
            OnLog?.Invoke();
        }

        public void LogError(string message) => Lines.Add($"error {message}");
    }
}

/*
 * Checks the blackboard, which keeps an object, an int, a long and a vector slot under one key.
 * Slots reads the four together, so a test also sees the slots it did not write. Warnings and
 * errors are read back from Host.
 */
using System.Numerics;
using KivTesting;

namespace KivLib.Tests;

public class BlackBoardTests : EngineTest
{
    private static readonly Vector3 _place = new(1, 2, 3);
    /// <summary>
    /// A missing key reads as Vector3.One, while an unwritten vector slot of an existing key reads
    /// as Vector3.Zero. That difference lets tests tell whether a key exists.
    /// </summary>
    private static readonly (object?, int, long, Vector3) _missing = ("default", 0, 0, Vector3.One);

    private readonly KivBlackBoard _board = new();

    /// <summary>
    /// xunit builds a new instance for each test, so this runs before every one of them, after the
    /// constructor of EngineTest.
    /// </summary>
    public BlackBoardTests() => KivLogger.Instance.Init();

    [Fact]
    public void A_new_key_has_only_the_slot_that_was_written()
    {
        _board.WriteInfo("object", 7);
        _board.WriteInt("int", 7);
        _board.WriteLong("long", 7);
        _board.WriteVector3("vector", _place);

        Assert.Equal((7, 0, 0, Vector3.Zero), Slots("object"));
        Assert.Equal((null, 7, 0, Vector3.Zero), Slots("int"));
        Assert.Equal((null, 0, 7, Vector3.Zero), Slots("long"));
        Assert.Equal((null, 0, 0, _place), Slots("vector"));
    }

    [Fact]
    public void A_missing_key_reads_as_the_defaults_and_case_matters()
    {
        _board.WriteInt("key", 7);

        Assert.Equal(_missing, Slots("Key"));
    }

    [Fact]
    public void The_lock_guards_only_the_object_slot_until_it_is_lifted()
    {
        _board.WriteInfo("key", "first");
        _board.LockInfo("key");

        _board.WriteInfo("key", "refused");
        _board.WriteInt("key", 5);
        _board.WriteLong("key", long.MaxValue);
        _board.WriteVector3("key", _place);
        Assert.Equal(("first", 5, long.MaxValue, _place), Slots("key"));

        _board.UnlockInfo("key");
        _board.WriteInfo("key", "second");
        Assert.Equal(("second", 5, long.MaxValue, _place), Slots("key"));

        // Only the refused object write reports an error; the three writes to other slots went
        // through in silence.
        Assert.Equal(["this blackboard data is locked now, try update it later"], Host.Errors);
        Assert.Empty(Host.Log);
    }

    [Fact]
    public void Locking_or_unlocking_a_missing_key_warns_and_creates_nothing()
    {
        _board.LockInfo("key");
        _board.UnlockInfo("key");

        Assert.Equal(
            ["[WARNING]:the key to lock does not exist", "[WARNING]:the key to unlock does not exist!"], Host.Log);
        // Had either call created the key, its object would read as null and its vector as zero.
        Assert.Equal(_missing, Slots("key"));
    }

    [Fact]
    public void Removal_takes_a_key_with_its_slots_and_its_lock()
    {
        foreach (string key in (string[])["key", "other"])
        {
            _board.WriteInt(key, 5);
            _board.LockInfo(key);
        }

        _board.RemoveInfo("key");
        _board.RemoveInfo("never written");
        // The write succeeds without an unlock, so the lock went with the key; the int back at 0
        // shows that the slots did too.
        _board.WriteInfo("key", "new");
        Assert.Equal(("new", 0, 0, Vector3.Zero), Slots("key"));
        Assert.Equal(5, _board.GetInt("other"));

        _board.Clear();
        Assert.Equal(_missing, Slots("other"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("7")]
    [InlineData(7L)]
    public void Reading_the_object_slot_as_a_type_it_does_not_hold_is_an_error(object? value)
    {
        _board.WriteInfo("key", value);

        // The 0 only makes the requested type int. It is not returned, because the key exists, and
        // a boxed long is not converted to int.
        Assert.Throws<InvalidCastException>(() => _board.GetInfo("key", 0));
    }

    private (object?, int, long, Vector3) Slots(string key) =>
        (_board.GetInfo<object>(key, "default"), _board.GetInt(key), _board.GetLong(key), _board.GetVector3(key));
}

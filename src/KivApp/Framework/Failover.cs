using KivLib;

namespace KivApp;

/// <summary>The rule of every download: five requests to an address, then the next address, then failure.</summary>
/// <param name="addresses">The group whose cursor it moves.</param>
internal sealed class Failover(ServerAddressGroup addresses)
{
    private const int RequestsPerAddress = 5;

    public enum Step
    {
        Retry,
        NextAddress,
        GiveUp,
    }

    public ServerAddressGroup Addresses => addresses;

    /// <summary>How many requests to the current address have been repeated.</summary>
    public int FailCount { get; private set; }

    /// <summary>Where the files of one kind lie on the current address.</summary>
    public string LocationOf(EServerAddressUrlType urlType) => addresses.GetServerUrl(urlType) ?? "";

    /// <summary>Counts a failed request, moves to the next address when it is time, and says how to go on.</summary>
    public Step AfterFailure()
    {
        if (FailCount < RequestsPerAddress - 1)
        {
            FailCount++;
            return Step.Retry;
        }

        if (!addresses.ChangeToNextAddress())
        {
            return Step.GiveUp;
        }

        FailCount = 0;
        return Step.NextAddress;
    }

    public void AfterSuccess() => FailCount = 0;
}

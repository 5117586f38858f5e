using System.Net;
using System.Net.Sockets;

namespace SDK.Tests;

public class DataLogMainTests
{
    [Fact]
    public void The_address_is_IPv4_and_is_looked_up_once()
    {
        // Every machine has an answer, because the loopback counts.
        string address = DataLogMain.GetIP();

        Assert.Equal(AddressFamily.InterNetwork, IPAddress.Parse(address).AddressFamily);
        Assert.Same(address, DataLogMain.GetIP());
    }
}

namespace SDK;

/// <summary>The order that a payment answer is about.</summary>
public class IapResult
{
    public string orderId = "";
    public string cpOrderId = "";
    public string extraParam = "";
}

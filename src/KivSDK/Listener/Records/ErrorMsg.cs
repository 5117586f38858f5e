namespace SDK;

/// <summary>A channel SDK's reason for a failure.</summary>
public class ErrorMsg
{
    public string errMsg = "";
}

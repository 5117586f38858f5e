namespace SDK;

/// <summary>An answer of the publisher's SDK, just as it arrived.</summary>
public class OtherMsg
{
    public string moduleName = "";
    public string funcName = "";

    /// <summary>The answer's JSON document.</summary>
    public string result = "";
}

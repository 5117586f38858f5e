using System.Globalization;
using System.Text.Json;

namespace SDK;

/// <summary>
/// A message of a channel SDK, and the records that it can be read as. Channels differ in what they leave out and in
/// whether they quote numbers, so a value is read as text whatever its kind, and a missing one is no failure.
/// </summary>
internal readonly struct ChannelMessage(JsonElement root)
{
    public static ChannelMessage Parse(string? msg) =>
        SdkJson.Parse(msg) is { ValueKind: JsonValueKind.Object or JsonValueKind.Array } root
            ? new ChannelMessage(root)
            : throw new JsonException("The text is neither a JSON object nor an array.");

    public int ReadCode() => int.TryParse(Text("code"), CultureInfo.InvariantCulture, out int code) ? code : 0;

    public ErrorMsg ReadError() => new() { errMsg = Text("msg") };

    /// <summary>The account of a binding or a switch, which is never a tourist's.</summary>
    public UserInfo ReadAccount() => new()
    {
        uid = Text("userId"),
        token = Text("userToken"),
        userName = Text("userName"),
        errMsg = Text("msg"),
    };

    public UserInfo ReadLogin()
    {
        UserInfo user = ReadAccount();
        string tourist = Text("isTouristAccount");
        user.isTouristAccount = tourist.Length > 0 && !tourist.Equals("false", StringComparison.OrdinalIgnoreCase);
        return user;
    }

    public IapResult ReadOrder() => new()
    {
        cpOrderId = Text("cpOrderId"),
        orderId = Text("orderId"),
        extraParam = Text("extraParam"),
    };

    public Dictionary<string, ProductInfo> ReadProducts()
    {
        if (root.Find("data") is not { ValueKind: JsonValueKind.Object } data)
        {
            throw new JsonException("The member \"data\" is not a JSON object.");
        }

        Dictionary<string, ProductInfo> products = [];
        foreach (JsonProperty entry in data.EnumerateObject())
        {
            products[entry.Name] = new ChannelMessage(entry.Value).ReadProduct(entry.Name);
        }

        return products;
    }

    private ProductInfo ReadProduct(string id) => new()
    {
        productId = id,
        productTitle = FindText("productTitle"),
        productDesc = FindText("productDesc"),
        priceAmount = FindText("priceAmount"),
        priceCurrencyCode = FindText("priceCurrencyCode"),
        priceFormatted = FindText("priceFormatted"),
        productNum = FindText("productNum"),
    };

    private string Text(string key) => FindText(key) ?? "";

    private string? FindText(string key) => root.Find(key) switch
    {
        { ValueKind: JsonValueKind.Object or JsonValueKind.Array } => "",
        var value => value?.AsText(),
    };
}

namespace SDK;

/// <summary>One product of the store. Prices and counts stay the SDK's texts; what it left out is null.</summary>
public class ProductInfo
{
    public string productId = "";
    public string? productTitle;
    public string? productDesc;
    public string? priceAmount;
    public string? priceCurrencyCode;
    public string? priceFormatted;
    public string? productNum;
}

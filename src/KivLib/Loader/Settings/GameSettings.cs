using KivEngine;

namespace KivLib;

/// <summary>The record of the shipped "GameSettings.txt", and the choice of a login server from it.</summary>
public sealed class GameSettings
{
    public const string ReviewPrefsKey = "IS_UNDER_REVIEW";

    /// <summary>The shared instance; null until the update flow has read the file.</summary>
    public static GameSettings? ms_Instance;

    /// <summary>The content root of last resort.</summary>
    public string? URL_Resource;
    public string? URL_LoginServer;
    public int URL_LoginServer_Port;
    public string? URL_ReviewServer;
    public int URL_ReviewServer_Port;
    public DistrictServerEntity[]? DistrictServers;
    public int Version;

    public static GameSettings? GetInstance() => ms_Instance;

    public static void SetInstance(GameSettings? instance) => ms_Instance = instance;

    /// <summary>The review server while under review, else the last chosen district's, else the default one.</summary>
    public ServerURL GetLoginServerURL() => IsUnderReview()
        ? GetReviewServer()
        : FindLastSelectedDistrict()?.URL ?? new ServerURL { IPAddress = URL_LoginServer, Port = URL_LoginServer_Port };

    public ServerURL GetReviewServer() => new() { IPAddress = URL_ReviewServer, Port = URL_ReviewServer_Port };

    public bool IsUnderReview() => Preferences.GetInt(ReviewPrefsKey, GlobalConstant.False) == GlobalConstant.True;

    public void UpdateReviewState(bool isUnderReview) =>
        Preferences.SetInt(ReviewPrefsKey, isUnderReview ? GlobalConstant.True : GlobalConstant.False);

    /// <summary>The first district with exactly that name, or null.</summary>
    public DistrictServerEntity? FindDistrictServerByName(string? districtName) =>
        string.IsNullOrEmpty(districtName) ? null : FindDistrict(district => district.DistrictName == districtName);

    /// <summary>The first district that lists the country, else the first that lists none, else null.</summary>
    public DistrictServerEntity? FindDistrictServerByCountry(string? country) => string.IsNullOrEmpty(country)
        ? null
        : FindDistrict(district => district.Countries?.Contains(country) == true)
            ?? FindDistrict(district => district.Countries is null or []);

    /// <summary>The distinct names in file order; null when the file has no table of districts.</summary>
    public string?[]? GetAllDistrictName() =>
        DistrictServers?.Select(district => district.DistrictName).Distinct().ToArray();

    /// <summary>Stores a known district as recommended, and also as chosen unless a valid choice stands.</summary>
    public void SaveSelectedDistrictName(string? recommendedDistrictName)
    {
        if (FindDistrictServerByName(recommendedDistrictName)?.DistrictName is not { } name)
        {
            return;
        }

        Preferences.SetString(DistrictServerEntity.RecommendedPlayerPrefsKey, name);
        if (FindLastSelectedDistrict() is null)
        {
            Preferences.SetString(DistrictServerEntity.PlayerPrefsKey, name);
        }
    }

    private DistrictServerEntity? FindLastSelectedDistrict() =>
        FindDistrictServerByName(Preferences.GetString(DistrictServerEntity.PlayerPrefsKey));

    private DistrictServerEntity? FindDistrict(Func<DistrictServerEntity, bool> matches) =>
        DistrictServers?.FirstOrDefault(matches);

    /// <summary>The values of the review preference.</summary>
    public static class GlobalConstant
    {
        public const int True = 1;
        public const int False = 0;
    }

    public sealed class DistrictServerEntity
    {
        public const string PlayerPrefsKey = "Last_Select_District_Name";
        public const string RecommendedPlayerPrefsKey = "Recommended_Select_District_Name";

        public string? DistrictName;

        /// <summary>The country codes that the district serves; with none, it serves any country.</summary>
        public List<string>? Countries;
        public ServerURL? URL;
    }

    public sealed class ServerURL
    {
        /// <summary>A host name or an address.</summary>
        public string? IPAddress;
        public int Port;
    }
}

/*
 * Checks how GameSettings picks a login server and a district from one deserialized settings
 * object. The choices also depend on Preferences, so a test first stores what it needs under the
 * two key constants, calls the settings and then reads the preferences or the returned server
 * back.
 */
using KivEngine;
using KivTesting;

namespace KivLib.Tests;

public sealed class GameSettingsTests : EngineTest
{
    private const string Last = "Last_Select_District_Name";
    private const string Recommended = "Recommended_Select_District_Name";

    /// <summary>
    /// The name "asia" occurs twice, so the order of the list decides which URL is found. "world"
    /// has an empty country list and "rest" has none, and both lack a URL.
    /// </summary>
    private readonly GameSettings _settings = JsonHelper.Deserialize<GameSettings>("""
        {
          "URL_LoginServer": "login", "URL_LoginServer_Port": 1,
          "URL_ReviewServer": "review", "URL_ReviewServer_Port": 2,
          "DistrictServers": [
            {"DistrictName": "world", "Countries": []},
            {"DistrictName": "asia", "Countries": ["CN", "JP"], "URL": {"IPAddress": "asia", "Port": 3}},
            {"DistrictName": "asia", "Countries": ["JP"], "URL": {"IPAddress": "second", "Port": 4}},
            {"DistrictName": "rest"}
          ]
        }
        """)!;

    /// <summary>
    /// Names match by exact case, so "ASIA" finds no district and falls to login:1. "world" is
    /// found but has no URL, which gives the same default.
    /// </summary>
    [Theory]
    [InlineData(true, "asia", "review:2")]
    [InlineData(false, "asia", "asia:3")]
    [InlineData(false, "ASIA", "login:1")]
    [InlineData(false, "world", "login:1")]
    [InlineData(false, "", "login:1")]
    public void The_review_server_goes_before_the_district_and_that_before_the_default(
        bool isUnderReview, string district, string expected)
    {
        _settings.UpdateReviewState(isUnderReview);
        Preferences.SetString(Last, district);

        GameSettings.ServerURL server = _settings.GetLoginServerURL();

        Assert.Equal(expected, $"{server.IPAddress}:{server.Port}");
        Assert.Equal(isUnderReview ? 1 : 0, Preferences.GetInt("IS_UNDER_REVIEW", -1));
    }

    /// <summary>
    /// "JP" skips "world", whose empty list admits every country, because "asia" names it. "jp"
    /// matches no listed code and so gets "world". An empty country gets nothing, not even "world".
    /// </summary>
    [Theory]
    [InlineData("JP", "asia")]
    [InlineData("jp", "world")]
    [InlineData("", null)]
    public void A_district_that_lists_the_country_beats_an_earlier_one_for_all(string country, string? expected) =>
        Assert.Equal(expected, _settings.FindDistrictServerByCountry(country)?.DistrictName);

    /// <summary>
    /// "nowhere" is no district, so neither key is written. "closed" is stored but not in the list,
    /// so the recommendation replaces it. "rest" is valid and stays, and only the recommended name
    /// changes.
    /// </summary>
    [Theory]
    [InlineData(null, "nowhere", "", "")]
    [InlineData(null, "asia", "asia", "asia")]
    [InlineData("closed", "asia", "asia", "asia")]
    [InlineData("rest", "asia", "rest", "asia")]
    public void A_recommendation_never_overwrites_a_valid_choice(
        string? stored, string name, string last, string recommended)
    {
        if (stored is not null)
        {
            Preferences.SetString(Last, stored);
        }

        _settings.SaveSelectedDistrictName(name);

        Assert.Equal((last, recommended), (Preferences.GetString(Last), Preferences.GetString(Recommended)));
    }

    [Fact]
    public void Names_are_listed_once_and_settings_without_districts_answer_null()
    {
        var bare = new GameSettings();

        Assert.Equal<IEnumerable<string?>>(["world", "asia", "rest"], _settings.GetAllDistrictName());
        Assert.Null(bare.GetAllDistrictName());
        Assert.Null(bare.FindDistrictServerByName("asia"));
        Assert.Null(bare.FindDistrictServerByCountry("JP"));
    }
}

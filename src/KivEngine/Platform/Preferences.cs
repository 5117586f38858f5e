using System.Text.Json;
using System.Text.Json.Nodes;

namespace KivEngine;

/// <summary>The player's settings, in the persistent-data root. Changes are saved at the end of the frame.</summary>
public static class Preferences
{
    public const string FileName = "Preferences.json";

    private static JsonObject _values = [];
    private static bool _changed;

    private static string FilePath => Path.Combine(Engine.DataRoot, FileName);

    public static bool HasKey(string key) => _values.ContainsKey(key);

    public static int GetInt(string key, int fallback = 0) => Get(key, fallback);

    public static string GetString(string key, string fallback = "") => Get(key, fallback);

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetString(string key, string value) => Set(key, value);

    internal static void Load()
    {
        _values = [];
        _changed = false;
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var strict = new JsonDocumentOptions { AllowDuplicateProperties = false };
            JsonObject stored = JsonNode.Parse(File.ReadAllText(FilePath), documentOptions: strict) as JsonObject
                ?? throw new JsonException("The file holds no JSON object.");

            // Texts are decoded lazily, so a broken escape would otherwise show only at the next save.
            _ = stored.ToJsonString();
            _values = stored;
        }
        catch (Exception failure) when (failure
            is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The preferences in {FilePath} are damaged and read as empty: {failure.Message}");
        }
    }

    internal static void SaveChanges()
    {
        if (!_changed)
        {
            return;
        }

        // Cleared first, so that a full disk is reported once for each change and not in every frame.
        _changed = false;
        try
        {
            AtomicFile.Write(FilePath, _values.ToJsonString());
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The preferences could not be saved: {failure.Message}");
        }
    }

    private static T Get<T>(string key, T fallback) =>
        _values[key] is JsonValue stored && stored.TryGetValue(out T? value) ? value : fallback;

    private static void Set(string key, JsonNode? value)
    {
        _values[key] = value;
        _changed = true;
    }
}

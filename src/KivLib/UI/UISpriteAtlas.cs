using KivEngine;

namespace KivLib;

/// <summary>Sprites by name.</summary>
public class UISpriteAtlas
{
    private readonly Dictionary<string, Sprite> dic = [];

    /// <summary>The first sprite of a key stays.</summary>
    public void AddSprite(string key, Sprite sprite) => dic.TryAdd(key, sprite);

    public Sprite? GetSprite(string key) => dic.GetValueOrDefault(key);
}

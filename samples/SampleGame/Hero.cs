using KivEngine;
using KivLib;

namespace SampleGame;

/// <summary>What the info panel says of a hero. Its texts are found by its object's name.</summary>
public sealed class Hero : Component
{
    /// <summary>Attack, defence and speed, each from 0 to 1.</summary>
    [Authored]
    public float[] Stats = [];

    public string? Text(string topic) => LocalizationHelper.FormatString($"{Owner.Name}.{topic}");
}

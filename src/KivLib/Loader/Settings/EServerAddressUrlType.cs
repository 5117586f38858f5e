namespace KivLib;

/// <summary>The three locations below a content root.</summary>
public enum EServerAddressUrlType
{
    Bundles,
    Packages,
    Configs,
}

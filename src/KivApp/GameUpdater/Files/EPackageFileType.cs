namespace KivApp;

/// <summary>The kind of the package being applied.</summary>
public enum EPackageFileType
{
    None,
    Normal,

    /// <summary>It starts from the content of a first install.</summary>
    Mini,
}

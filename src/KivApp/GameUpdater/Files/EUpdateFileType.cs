namespace KivApp;

public enum EUpdateFileType
{
    Bundle,
    Config,
    ZIP,
}

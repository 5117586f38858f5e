namespace KivApp;

/// <summary>"Redirect_ResSetting.json": packages that certain versions take, whatever the newest version is.</summary>
public sealed class RedirectResSetting
{
    public List<PackageFileEntity>? Files;
}

namespace KivDev;

/// <summary>The output of a build.</summary>
public sealed record BuildFolder(string Root)
{
    /// <summary>The shipped-content root, which goes out with the application.</summary>
    public string Shipped => Path.Combine(Root, "shipped");

    /// <summary>A content root, for any static web server.</summary>
    public string Server => Path.Combine(Root, "server");

    public string Keys => Path.Combine(Root, "keys");
}

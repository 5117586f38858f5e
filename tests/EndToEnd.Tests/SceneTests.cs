/*
 * Runs the build tool, the servers and the player as separate processes, the way a developer would
 * use them, on a copy of the content with one scene added. The settings are written twice: first
 * with port 0, so that the servers choose free ports, then with the addresses they print, before
 * the player starts. Two starts share one data folder, so the first downloads the scene and the
 * second opens it from the disk.
 */
using System.Net;
using KivLib;

namespace EndToEnd.Tests;

/// <summary>A downloaded scene, from the content folder to a player that opens it.</summary>
public sealed class SceneTests : IDisposable
{
    private readonly TempFolder _files = new();

    public void Dispose() => _files.Dispose();

    // A scene among the code would keep the code bundle from giving its modules.
    [Theory]
    [InlineData("Scenes/Level1.scene")]
    [InlineData("Code/Level1.scene")]
    public void A_scene_of_the_game_is_built_served_downloaded_and_opened_by_name(string scene)
    {
        BuildTests.Copy(Path.Combine(AppContext.BaseDirectory, "content"), _files["content"]);
        // It shows a picture of the game's own bundle, which its bundle needs.
        _files.Write($"content/game/{scene}", """
            {"children": [{"name": "Valley", "components": [
              {"type": "UIRect"}, {"type": "Image", "Sprite": {"asset": "Assets/Contents/UI/Showcase/valley.png"}}]}]}
            """);
        // The sample's entry is replaced by one whose FirstScene names the new scene, which has
        // the game open it without any input.
        _files.Write("content/game/Prefab/SceneObject/Entry.prefab", $$"""
            {"name": "Entry", "components": [
              {"type": "SDK.SDKListener"}, {"type": "SampleGame.GameEntry", "FirstScene": "Assets/Contents/{{scene}}"}]}
            """);
        Run("KivDev", "build --out {0}/out --content {0}/content --new-key");

        // Port 0 has the servers take free ones, which they print.
        WriteSettings("http://127.0.0.1:0", 0);
        using var servers = new ChildProcess(PlayerLaunch.Program("KivDev", ["serve", _files["out"]]));
        string AddressOf(string server) => servers.WaitFor(server).Split(' ')[^1];
        WriteSettings(AddressOf("content server"), IPEndPoint.Parse(AddressOf("resource server")).Port);

        ChildProcess first = Run("KivPlayer", "--shipped {0}/out/shipped --data {0}/data --headless --fps 0");
        ChildProcess second = Run("KivPlayer", "--shipped {0}/out/shipped --data {0}/data --headless --fps 0");

        Assert.Contains("update: UPDATE_FINISH", first.Output);
        Assert.Contains("update: NO_UPDATE", second.Output);
        Assert.All([first, second], player =>
        {
            // Rely comes before the check of the errors, so a changed sample is reported as such.
            Sample.Rely(
                player.Output.Contains("scene Level1 opened"), "GameEntry's FirstScene, which opens a scene", player);
            Assert.Empty(player.Errors);
        });
        servers.Terminate();
        servers.EndsWith(0);
    }

    private void WriteSettings(string contentRoot, int port) => _files.Write(
        "out/shipped/Contents/GameSettings.txt",
        JsonHelper.Serialize(new GameSettings
        {
            URL_Resource = contentRoot,
            URL_LoginServer = "127.0.0.1",
            URL_LoginServer_Port = port,
        }));

    /// <summary>
    /// The words are split before {0} is replaced, so a temporary path with a space in it stays one
    /// argument.
    /// </summary>
    private ChildProcess Run(string program, string arguments) => ChildProcess.Run(PlayerLaunch.Program(
        program, ChildProcess.Words(arguments).Select(word => word.Replace("{0}", _files.Root))));
}

using System.Security.Cryptography;
using static KivApp.UpdateStatus;

namespace KivApp.Tests;

/// <summary>
/// Configuration files and manifests built on purpose to cost the most that a reader may, or to break a rule: JSON
/// nested deep, numbers past their type, counts of entries up to the bound of a body, sizes that lie, names that fall
/// on a record or leave the folder, keys given twice, and versions that do not parse. All fit in the bound of a
/// configuration file, so each is read whole.
/// </summary>
internal static class CostlyConfigs
{
    /// <summary>The one bundle that the single-file cases may fetch, under its hash.</summary>
    public const string Bundle = "/primary/Bundles/hash-a";

    /// <summary>The bundle's bytes.</summary>
    public static readonly byte[] BundleBytes = [1, 2, 3];

    private const string App = "AppSetting.json";
    private const string Res = "ResSetting.json";
    private const string Files = "UpdaterManifest.json";
    private const string Packages = "PackageUpdaterManifest.json";
    private const int Deep = 1_000_000;
    /// <summary>The package that the package cases may fetch, where the test's server keeps "update.zip".</summary>
    public static readonly byte[] Package = Archive.Of(("Bundles/game", "game"));

    private static readonly string _md5 = Convert.ToHexString(MD5.HashData(BundleBytes));

    /// <summary>
    /// Each case's file below the server's configurations, its text, and the status that ends the check: the
    /// update's end, or the news that there is nothing to fetch, for a file that is handled; an error or a newer
    /// application for one that is refused. The server gives the application 2.0 and the content 1.0.1 where a case
    /// does not say otherwise, with no package and no file to fetch. A size below zero counts as none given, as zero
    /// does, and the file's MD5 still holds.
    /// </summary>
    public static readonly (string Name, string File, UpdateStatus End, Func<string> Text)[] All =
    [
        // The application's version. A file that holds no record asks for a new application, as a missing one does.
        ("an application record nested deep", App, PROGRAM_VERSION_UNMATCH, () => Nested(Deep)),
        ("an application version nested deep", App, PROGRAM_VERSION_UNMATCH,
            () => $$"""{"AppVersion": {{Nested(Deep)}}}"""),
        ("an application version of a huge number", App, PROGRAM_VERSION_UNMATCH, () => """{"AppVersion": 1e400}"""),
        ("an application version past 32 bits", App, ERROR_OCCUR, () => """{"AppVersion": "99999999999.0"}"""),
        ("an application version of many parts", App, NO_UPDATE,
            () => $$"""{"AppVersion": "2{{Repeat(1_500_000, ".0")}}"}"""),
        ("an application version given twice", App, NO_UPDATE,
            () => """{"AppVersion": "10.0", "AppVersion": "2.0"}"""),
        ("many unknown keys", App, NO_UPDATE,
            () => $$"""{{{Many(300_000, i => $"\"k{i}\": 0")}}, "AppVersion": "2.0"}"""),

        // The content's version.
        ("a content version nested deep", Res, ERROR_OCCUR, () => $$"""{"ResVersion": {{Nested(Deep)}}}"""),
        ("a content version of a number", Res, ERROR_OCCUR, () => """{"ResVersion": 101}"""),
        ("a content version past 32 bits", Res, ERROR_OCCUR, () => """{"ResVersion": "1.0.4294967297"}"""),
        ("a content version that is a path", Res, ERROR_OCCUR,
            () => """{"ResVersion": "1.0.1/../../ResSetting.json"}"""),
        ("a content version of many parts", Res, NO_UPDATE,
            () => $$"""{"ResVersion": "1.0.1{{Repeat(1_500_000, ".0")}}"}"""),
        ("a content version of one long part", Res, ERROR_OCCUR,
            () => $$"""{"ResVersion": "1.0.{{new string('1', 3 << 20)}}"}"""),
        ("a content version below zero", Res, NO_UPDATE, () => """{"ResVersion": "1.0.-1"}"""),
        ("a content version given twice", Res, NO_UPDATE, () => """{"ResVersion": "1.0.1", "ResVersion": "1.0.0"}"""),

        // The manifest of the files.
        ("a manifest nested deep", Files, ERROR_OCCUR, () => $$"""{"Files": {{Nested(Deep)}}}"""),
        ("a manifest of a huge size", Files, ERROR_OCCUR, () => Manifest(Entry("a", Size(1) + "e400"))),
        ("a manifest of many entries of one name", Files, UPDATE_FINISH, () => Manifest(Many(40_000, _ => Entry("a")))),
        ("a manifest of many files to fetch", Files, UPDATE_FINISH,
            () => Manifest(Many(1000, i => $$"""{"FileName": "n{{i}}", "FileHash": "hash-a"}"""), threads: 200)),
        ("a manifest of many names and one that leaves", Files, ERROR_OCCUR,
            () => Manifest(Many(60_000, i => $$"""{"FileName": "n{{i}}"}""") + """, {"FileName": "../../escape"}""")),
        ("sizes of long.MaxValue", Files, ERROR_OCCUR,
            () => Manifest($"{Entry("a", Size(long.MaxValue))}, {Entry("b", Size(long.MaxValue))}")),
        ("a size below zero", Files, UPDATE_FINISH, () => Manifest(Entry("a", Size(-1)))),
        ("a size of more than a disk holds", Files, ERROR_OCCUR, () => Manifest(Entry("a", Size(1L << 60)))),
        ("a size too small", Files, ERROR_OCCUR, () => Manifest(Entry("a", Size(1)))),
        ("the version record", Files, NO_UPDATE, () => Manifest(Config("ResSetting.json"))),
        ("the version record in another case", Files, NO_UPDATE, () => Manifest(Config("resSetting.json"))),
        ("below the version record", Files, NO_UPDATE, () => Manifest(Config("ResSetting.json/x"))),
        ("below the manifest by a detour", Files, NO_UPDATE,
            () => Manifest(Config("Bundles/../UPDATERMANIFEST.JSON/x"))),
        ("a bundle at the version record", Files, ERROR_OCCUR,
            () => Manifest("""{"FileName": "../ResSetting.json/x"}""")),
        ("an absolute name", Files, ERROR_OCCUR, () => Manifest("""{"FileName": "/escape"}""")),
        ("a name with backslashes and ..", Files, ERROR_OCCUR,
            () => Manifest("""{"FileName": "a\\..\\..\\escape"}""")),
        ("a list of files given twice", Files, UPDATE_FINISH,
            () => $$"""{"Files": [{"FileName": "../../escape"}], "Files": [{{Entry("a")}}]}"""),
        ("the most threads", Files, UPDATE_FINISH, () => Manifest(Entry("a"), threads: int.MaxValue)),
        ("many files that claim to be huge, at the most threads", Files, ERROR_OCCUR,
            () => Manifest(Many(64, i => Entry($"n{i}", Size(1L << 40))), threads: 254)),
        ("a name among the files on their way", Files, NO_UPDATE, () => Manifest(Config(".downloading/0.part"))),
        ("threads below zero", Files, UPDATE_FINISH, () => Manifest(Entry("a"), threads: int.MinValue)),
        ("counts that lie", Files, UPDATE_FINISH,
            () => $$"""{"TotalFileCount": -1, "TotalFileSize": {{long.MinValue}}, "Files": [{{Entry("a")}}]}"""),

        // The manifest of the packages. One that holds no record leaves the update to the files.
        ("a package manifest nested deep", Packages, NO_UPDATE, () => $$"""{"Files": {{Nested(Deep)}}}"""),
        ("a package", Packages, UPDATE_FINISH, () => PackageOf()),
        ("a package among many", Packages, UPDATE_FINISH,
            () => $$"""{"Files": [{{Many(20_000, _ => PackageEntry(from: "0.9"))}}, {{PackageEntry()}}]}"""),
        ("a package of a size below zero", Packages, ERROR_OCCUR, () => PackageOf(size: -1)),
        ("a package of a size too small", Packages, ERROR_OCCUR, () => PackageOf(size: 10)),
        ("a package of long.MaxValue bytes", Packages, ERROR_OCCUR, () => PackageOf(size: long.MaxValue)),
        ("a package of counts that lie", Packages, UPDATE_FINISH, () => PackageOf(count: int.MinValue)),
        ("a package at the version record", Packages, ERROR_OCCUR, () => PackageOf("ResSetting.json")),
        ("a package below the version record", Packages, ERROR_OCCUR, () => PackageOf("resSetting.json/update.zip")),
        ("a package at the manifest", Packages, ERROR_OCCUR, () => PackageOf("UpdaterManifest.json")),
    ];

    private static string Repeat(int times, string part, string between = "") =>
        string.Join(between, Enumerable.Repeat(part, times));

    private static string Nested(int depth) => Repeat(depth, "[") + Repeat(depth, "]");

    private static string Many(int count, Func<int, string> item) =>
        string.Join(", ", Enumerable.Range(0, count).Select(item));

    private static string Manifest(string files, int threads = 2) =>
        $$"""{"ThreadCount": {{threads}}, "ResManifestType": 2, "Version": "1.0.1", "Files": [{{files}}]}""";

    // The bundle, with its true size unless the case gives another.
    private static string Entry(string name, string? size = null) =>
        $$"""{"FileName": "{{name}}", "FileHash": "hash-a", "MD5": "{{_md5}}", {{size ?? Size(BundleBytes.Length)}}}""";

    private static string Size(long size) => $"\"FileSize\": {size}";

    private static string PackageOf(string name = "update.zip", long? size = null, int count = 1) =>
        $$"""{"Files": [{{PackageEntry(name: name, size: size, count: count)}}]}""";

    private static string PackageEntry(
        string from = "1.0.0", string name = "update.zip", long? size = null, int count = 1) =>
        $$"""{"FromVersion": "{{from}}", "ToVersion": "1.0.1", "FileName": "{{name}}", """
        + $$""" "FileSize": {{size ?? Package.Length}}, "MD5": "{{Convert.ToHexString(MD5.HashData(Package))}}", """
        + $$""" "FileCount": {{count}}}""";

    private static string Config(string name) => $$"""{"FileType": 1, "FileName": "{{name}}", "FileHash": "c"}""";
}

using System.Text.RegularExpressions;
using KivEngine;

namespace SDK;

/// <summary>The only way from an answer to the engine's logs. It masks the login ticket in every line.</summary>
internal static partial class VeyraLog
{
    // A quotation mark at any depth of escaping: the envelope carries the answer as a JSON text.
    private const string Quote = """(?: \\*["'] | \\+u002[27] )""";
    private const string Space = """(?> (?: \s | \\+[nrt] )* )""";
    private const string Key = $"{VeyraLogin.TicketKey} (?> {Quote}? ) {Space}";

    public static void Log(string line) => EngineLog.Log(Mask(line));

    public static void Error(string line) => EngineLog.Error(Mask(line));

    /// <summary>Marks the branch that an answer takes.</summary>
    public static void Banner(string branch) => Log($"---------------Veyra {branch} ---------------------");

    private static string Mask(string line) => TicketValue().Replace(line, "${before}***");

    // Works on the text and not on a document, because the answers most worth logging are those that do not parse.
    // Wherever the end of the value is in doubt, it takes too much rather than too little.
    [GeneratedRegex(
        $$"""
        # A text runs to the mark that opened it, escaped no further, or else to the end of the line.
        (?<before> {{Key}} [:=]? {{Space}} (?<quote> {{Quote}} ) ) .*? (?= (?<!\\) \k<quote> | \z )
        # A structure runs to the end of the line, and a bare value to the next member.
        | (?<before> {{Key}} [:=] {{Space}} ) (?: [\[{] .* | [^,}]+ )
        """,
        RegexOptions.IgnorePatternWhitespace | RegexOptions.Singleline | RegexOptions.ExplicitCapture)]
    private static partial Regex TicketValue();
}

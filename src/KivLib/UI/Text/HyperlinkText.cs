using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using KivEngine;

namespace KivLib;

/// <summary>A label in which &lt;a href=name&gt;runs like this&lt;/a&gt; are coloured and can be clicked.</summary>
public partial class HyperlinkText : StyleText, IClickHandler
{
    private const int VerticesPerCharacter = 4;

    private static readonly StringBuilder s_TextBuilder = new();

    private readonly List<HyperlinkInfo> m_HrefInfos = [];
    private HrefClickEvent m_OnHrefClick = new();
    private string m_OutputText = "";

    // The links of the mesh on screen. Those of a changed text have no boxes until it has been drawn.
    private List<HyperlinkInfo> _drawnLinks = [];

    /// <summary>Raised with the name of the link that was clicked.</summary>
    public HrefClickEvent onHrefClick { get => m_OnHrefClick; set => m_OnHrefClick = value; }

    /// <summary>The text as authored, with its link tags.</summary>
    public string GetHyperlinkInfo => Text;

    // Without backtracking, an opening that nothing closes costs one look over the text, not one for each opening.
    [GeneratedRegex(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.NonBacktracking)]
    private static partial Regex s_HrefRegex { get; }

    /// <summary>The characters of a text that are drawn, and so have vertices.</summary>
    public string GetRealStr(string oldStr) => RichText.DrawnCharacters(oldStr);

    /// <summary>Turns the link tags of a text into colour tags, and takes its links as this label's.</summary>
    public virtual string GetOutputText(string outputText)
    {
        s_TextBuilder.Clear();
        m_HrefInfos.Clear();
        (int position, int vertices) = (0, 0);
        foreach (Match link in s_HrefRegex.Matches(outputText))
        {
            string before = outputText[position..link.Index];
            string linkText = link.Groups[2].Value;
            int start = vertices + VertexCountOf(before);
            vertices = start + VertexCountOf(linkText);
            m_HrefInfos.Add(new HyperlinkInfo { startIndex = start, endIndex = vertices, name = link.Groups[1].Value });
            s_TextBuilder.Append(before).Append("<color='#7ef7ff'>").Append(linkText).Append("</color>");
            position = link.Index + link.Length;
        }

        return s_TextBuilder.Append(outputText.AsSpan(position)).ToString();
    }

    public override void MarkMeshDirty()
    {
        base.MarkMeshDirty();
        m_OutputText = GetOutputText(Text);
    }

    public void OnPointerClick(PointerEvent eventData)
    {
        Vector2 point = Rect.ScreenToLocal(eventData.Position);
        if (_drawnLinks.Find(link => link.boxes.Exists(box => box.Contains(point))) is { } clicked)
        {
            m_OnHrefClick.Invoke(clicked.name);
        }
    }

    // Unlike other styled texts, this one keeps its authored overflow, font and text whatever the language.
    protected override void OnWake()
    {
    }

    protected override void OnEnable()
    {
        MarkMeshDirty();
        m_OnHrefClick.AddListener(LogClick);
    }

    protected override void OnDisable() => m_OnHrefClick.RemoveListener(LogClick);

    protected override void BuildMesh(Mesh mesh)
    {
        BuildText(mesh, m_OutputText);
        _drawnLinks = [.. m_HrefInfos];
        foreach (HyperlinkInfo link in _drawnLinks)
        {
            MeasureBoxes(link, mesh.Vertices);
        }
    }

    private static void LogClick(string name) => EngineLog.Log("超链接信息：" + name);

    private static void MeasureBoxes(HyperlinkInfo link, ReadOnlySpan<MeshVertex> vertices)
    {
        link.boxes.Clear();
        for (int i = link.startIndex; i < Math.Min(link.endIndex, vertices.Length); i++)
        {
            // A character that begins left of the one before it has begun a new line.
            Vector2 point = vertices[i].Position.AsVector2();
            if (i == link.startIndex
                || (i % VerticesPerCharacter == 0 && point.X < vertices[i - VerticesPerCharacter].Position.X))
            {
                link.boxes.Add(new Rect(point, point));
            }

            link.boxes[^1] = link.boxes[^1].Including(point);
        }
    }

    private int VertexCountOf(string text) => GetRealStr(text).EnumerateRunes().Count() * VerticesPerCharacter;

    /// <summary>One link: its range of vertices, its target, and a box for each line that it covers.</summary>
    public sealed class HyperlinkInfo
    {
        public int startIndex;
        public int endIndex;
        public string name = "";
        public readonly List<Rect> boxes = [];
    }

    public sealed class HrefClickEvent
    {
        private Action<string>? _listeners;

        public void AddListener(Action<string> listener) => _listeners += listener;

        public void RemoveListener(Action<string> listener) => _listeners -= listener;

        public void Invoke(string name) => _listeners?.Invoke(name);
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Xml;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// The fixed texts of the current language: key → text pairs read from the resource "Localization/Lang_" + code
/// (XML; every element named "entry" gives one pair, keyed by its first attribute), and the language's pictures
/// under "Localization/Assets/" + code. Starts the first time it is used in a running engine, in the stored
/// language or the one the system language suggests.
/// </summary>
public static class Language
{
    public const string logTag = "Language";
    public const string EntryFilePrefix = "Localization/Lang_";
    public const string AssetFolder = "Localization/Assets/";

    // One table per engine, like the engine itself (tests run engines on several threads at once); a new engine
    // on the thread starts the table again from its own stored setting.
    [ThreadStatic]
    private static State? _state;

    // Decoded pictures are shared, read-only, by every engine of the process, keyed by resources folder and path:
    // the files there do not change while the game runs, and an engine made for each fight decoded its banners
    // (4.5 MB of pixels) again.
    private static readonly ConcurrentDictionary<string, Texture> decodedPictures = new(StringComparer.Ordinal);

    /// <summary>The loaded entries of the current language; a new map at each switch. Keys compare ordinally.</summary>
    public static Dictionary<string, string> currentEntrySheets => Current.entries;

    /// <summary>The current language code, lower case.</summary>
    public static string currentLanguage => Current.code;

    /// <summary>The culture of the current language, for display casing (Turkish upper-cases i as İ); invariant
    /// when the code names no culture.</summary>
    public static CultureInfo culture => Current.culture;

    /// <summary>Loads the entries of <paramref name="langCode"/>, stores the code as the app's language and has the
    /// app maintainer refresh every label and picture setter, active or not.</summary>
    public static void SwitchLanguage(string langCode)
    {
        // As the first use, the start-up's own switch would be undone at once: only this one runs.
        Switch(Started(startUp: false), langCode);
    }

    /// <summary>The entry's text; "!!!" + key + "!!!" when the current table has none, so a gap shows on screen.</summary>
    public static string Get(string key) =>
        Current.entries.TryGetValue(key ?? "", out string? text) ? text : "!!!" + key + "!!!";

    /// <summary>The text of <paramref name="key"/> upper-cased the way the current language writes capitals.</summary>
    public static string GetUpper(string key) => culture.TextInfo.ToUpper(Get(key));

    /// <summary>
    /// The resource "Localization/Assets/" + language + "/" + <paramref name="name"/>: a texture when it is a PNG or
    /// JPEG picture (decoded once per process for each language and name, and read-only), its bytes otherwise; null
    /// when there is no such resource.
    /// </summary>
    public static object? GetAsset(string name)
    {
        State state = Current;
        if (string.IsNullOrEmpty(name) || Engine.Current is not { } engine)
            return null;
        string path = AssetFolder + state.code + "/" + name;
        if (state.pictures.TryGetValue(path, out Texture? known))
            return known;
        if (!engine.Resources.Exists(path))
            return null;
        string shared = engine.Resources.Root + "/" + path;
        if (decodedPictures.TryGetValue(shared, out Texture? decoded))
        {
            state.pictures[path] = decoded;
            return decoded;
        }
        byte[]? data = engine.Resources.LoadBytes(path);
        if (data is null || !PictureDecoder.IsPicture(data))
            return data;
        if (!PictureDecoder.TryDecode(data, out int width, out int height, out Color[] pixels, out string error))
        {
            UtilScript.LogError(logTag, "\"" + path + "\" is not a readable picture: " + error);
            return null;
        }
        Texture texture = Texture.FromPixels(path, width, height, pixels);
        texture.MakeReadOnly();
        texture = decodedPictures.GetOrAdd(shared, texture);
        state.pictures[path] = texture;
        return texture;
    }

    /// <summary>The text of the current language's entry file; "" when there is none (one line names it).</summary>
    public static string GetLanguageFileContents() => ReadEntryFile(Current.code);

    private static State Current => Started(startUp: true);

    private static State Started(bool startUp)
    {
        Engine? engine = Engine.Current;
        State? state = _state;
        if (state is not null && (engine is null || ReferenceEquals(state.engine, engine)))
            return state;
        state = new State(engine);
        _state = state;
        if (engine is not null && startUp)
            StartUp(state);
        return state;
    }

    private static void StartUp(State state)
    {
        bool stored = SecuredPrefs.HasKey("lang");
        state.code = Global.language;
        string code = string.IsNullOrEmpty(state.code) ? Global.defaultLanguage : state.code;
        UtilScript.Log(logTag, "starting in \"" + code + "\" (" + (stored ? "the stored choice" : "from the system language") + ")");
        Switch(state, code);
    }

    private static void Switch(State state, string langCode)
    {
        state.entries = new Dictionary<string, string>(StringComparer.Ordinal);
        // Invariant lower case: under a Turkish culture "EN".ToLower() is still "en", but "IT" would become "ıt".
        state.code = (langCode ?? "").ToLowerInvariant();
        state.culture = CultureFor(state.code);
        if (state.engine is null)
            return;
        string contents = ReadEntryFile(state.code);
        if (contents.Length > 0)
            ReadEntries(contents, EntryFilePrefix + state.code, state.entries);
        Global.language = state.code;
        Maintainer.Instance?.LanguageChanged(state.code);
    }

    private static string ReadEntryFile(string code)
    {
        if (Engine.Current is not { } engine)
            return "";
        string path = EntryFilePrefix + code;
        if (!engine.Resources.Exists(path))
        {
            UtilScript.LogError(logTag, "no entry file \"" + path + "\"; every label of \"" + code
                + "\" shows its key");
            return "";
        }
        return engine.Resources.LoadText(path) ?? "";
    }

    /// <summary>
    /// Adds the pairs of <paramref name="xml"/> to <paramref name="entries"/> in document order, a later key
    /// replacing an earlier one. DTDs are refused and nothing outside the text is ever read; a file that stops
    /// being well-formed keeps the entries read before the fault, with one error line giving its place.
    /// </summary>
    internal static void ReadEntries(string xml, string source, Dictionary<string, string> entries)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        int before = entries.Count;
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && string.Equals(reader.LocalName, "entry", StringComparison.Ordinal))
                    ReadEntry(reader, source, entries);
            }
        }
        catch (XmlException e)
        {
            int read = entries.Count - before;
            if (xml.Contains("<!DOCTYPE", StringComparison.Ordinal))
            {
                UtilScript.LogError(logTag, "\"" + source + "\" refused at line " + LineOf(xml, "<!DOCTYPE")
                    + ": it declares a DTD, which entry files may not; nothing it names was fetched, " + read
                    + " entries kept");
                return;
            }
            UtilScript.LogError(logTag, "\"" + source + "\" is not well-formed XML at line " + e.LineNumber
                + ", position " + e.LinePosition + "; the " + read + " entries before it are kept (" + e.Message + ")");
        }
    }

    private static void ReadEntry(XmlReader reader, string source, Dictionary<string, string> entries)
    {
        int line = (reader as IXmlLineInfo)?.LineNumber ?? 0;
        string key = reader.MoveToFirstAttribute() ? reader.Value : "";
        reader.MoveToElement();
        if (reader.IsEmptyElement)
        {
            entries[key] = "";
            return;
        }
        var text = new System.Text.StringBuilder();
        bool hasChildElements = false;
        int depth = reader.Depth;
        while (reader.Read() && reader.Depth > depth)
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    hasChildElements = true;
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.Whitespace:
                case XmlNodeType.SignificantWhitespace:
                    text.Append(reader.Value);
                    break;
            }
        }
        if (hasChildElements)
        {
            UtilScript.Log(logTag, "warning: entry \"" + key + "\" of \"" + source + "\" (line " + line
                + ") holds other elements; only its text is used");
        }
        entries[key] = text.ToString().Trim().UnescapeXML();
    }

    private static int LineOf(string text, string marker)
    {
        int index = text.IndexOf(marker, StringComparison.Ordinal);
        int line = 1;
        for (int i = 0; i < index; i++)
        {
            if (text[i] == '\n')
                line++;
        }
        return line;
    }

    private static CultureInfo CultureFor(string code)
    {
        if (code.Length == 0)
            return CultureInfo.InvariantCulture;
        try
        {
            return CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    private sealed class State(Engine? engine)
    {
        public readonly Engine? engine = engine;
        public Dictionary<string, string> entries = new(StringComparer.Ordinal);
        public string code = "";
        public CultureInfo culture = CultureInfo.InvariantCulture;
        public readonly Dictionary<string, Texture> pictures = new(StringComparer.Ordinal);
    }
}

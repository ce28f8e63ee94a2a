/*
 * Checks the string and picture lookup behind the toolkit's localization, from XML entry files on
 * disk to the labels and images on screen. Each test writes its own files into a temporary
 * resources folder, starts a ToolkitHost on that folder, then switches language and reads the
 * result through the static Language class, the setters and the log. The files have to exist
 * before the switch, because that is when they are read. Global.language holds the stored choice
 * and is checked alongside Language.currentLanguage. Faulty input is expected to give one log line
 * and a usable table, not an exception.
 */
using System.Globalization;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Storage;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Services;

public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets an empty
    /// folder and cannot see language files written by another.
    /// </summary>
    private readonly DirectoryInfo resources = Directory.CreateTempSubdirectory("scraphook-lang-");

    /// <summary>
    /// The host is pointed at the temporary folder instead of the shipped resources, so the one
    /// shipped file these tests bring along, GlobalData.json, is copied there before any host
    /// starts. If no shipped root is found, Path.Combine throws on the null and the test fails
    /// here.
    /// </summary>
    public LanguageTests()
    {
        var shipped = Resources.FindRoot(AppContext.BaseDirectory)!;
        File.Copy(Path.Combine(shipped, "GlobalData.json"), Path.Combine(resources.FullName, "GlobalData.json"));
    }

    public void Dispose() => resources.Delete(recursive: true);

    /// <summary>
    /// Puts the file where a switch to the given code looks for it: code "tr" becomes
    /// Localization/Lang_tr.xml. CreateDirectory accepts an existing folder, so several languages
    /// can be written in a row; writing the same code twice replaces the file.
    /// </summary>
    private void WriteEntryFile(string code, string xml)
    {
        var folder = Directory.CreateDirectory(Path.Combine(resources.FullName, "Localization"));
        File.WriteAllText(Path.Combine(folder.FullName, "Lang_" + code + ".xml"), xml);
    }

    /// <summary>
    /// Pictures sit in one folder per language, so the same name can exist for "en" and "tr" with
    /// different content. Channels should be 0 or 1: they are scaled to a byte and truncated, so 1
    /// becomes 255 and reads back exactly, while 0.5 becomes 127 and would not.
    /// </summary>
    private void WritePicture(string code, string name, Color color)
    {
        var folder = Directory.CreateDirectory(Path.Combine(resources.FullName, "Localization", "Assets", code));
        File.WriteAllBytes(Path.Combine(folder.FullName, name + ".png"), OnePixelPng(color));
    }

    private ToolkitHost Host() => new(resourcesRoot: resources.FullName);

    /// <summary>
    /// Builds a label the way a scene would: the Text comes first, then the setter that fills it.
    /// The active flag is set before the components are added, so an inactive label has never been
    /// active when its key arrives.
    /// </summary>
    private static Text Label(ToolkitHost toolkit, string key, bool active = true)
    {
        var holder = new SceneObject(toolkit.Engine, "label " + key);
        holder.SetActive(active);
        var text = holder.AddComponent<Text>();
        holder.AddComponent<LanguageSetterText>().SetKey(key);
        return text;
    }

    /// <summary>
    /// Steps one frame after creation so that the maintainer has been through its start-up before a
    /// test switches language. It is the maintainer that passes a switch on to the setters in the
    /// scene.
    /// </summary>
    private static Maintainer AddMaintainer(ToolkitHost toolkit)
    {
        var maintainer = new SceneObject(toolkit.Engine, "maintainer").AddComponent<Maintainer>();
        toolkit.Host.Step();
        return maintainer;
    }

    /// <summary>
    /// Entity text is decoded twice, first by the XML parser and then by UnescapeXML. In the "lt"
    /// row the file holds &amp;amp;lt;, the parser hands over &amp;lt;, and the unescape step turns
    /// that into a plain less-than sign. The other rows fix the key rules: the first attribute
    /// counts whatever its name, a later duplicate wins, no attribute gives the empty key, and
    /// nesting depth does not matter.
    /// </summary>
    [Theory]
    [InlineData("<entry name=\"play\">\n   Play \t\n</entry>", "play", "Play")]
    [InlineData("<entry name=\"lt\">&amp;lt;</entry>", "lt", "<")]
    [InlineData("<entry name=\"amp\">Rock &amp;amp; Roll</entry>", "amp", "Rock & Roll")]
    [InlineData("<entry name=\"twice\">first</entry><entry name=\"twice\">second</entry>", "twice", "second")]
    [InlineData("<entry id=\"any\" name=\"ignored\">first attribute</entry>", "any", "first attribute")]
    [InlineData("<entry>no attribute</entry>", "", "no attribute")]
    [InlineData("<group><section><entry k=\"deep\">nested</entry></section></group>", "deep", "nested")]
    [InlineData("<entry k=\"cdata\"><![CDATA[<b>bold</b>]]></entry>", "cdata", "<b>bold</b>")]
    [InlineData("<entry k=\"empty\"/>", "empty", "")]
    [InlineData("<entry k=\"tr\">Titreşim İsabet ığ</entry>", "tr", "Titreşim İsabet ığ")]
    public void Entries_give_their_first_attribute_and_their_trimmed_unescaped_text(string body, string key, string text)
    {
        WriteEntryFile("en", "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>" + body + "</root>");
        using var toolkit = Host();

        Language.SwitchLanguage("en");

        Assert.Equal(text, Language.Get(key));
        Assert.Empty(toolkit.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The ampersand entity has to be replaced last. With &amp;amp;lt; the search for &amp;lt;
    /// finds nothing, then &amp;amp; becomes an ampersand and the result is &amp;lt;. Were the
    /// ampersand replaced first, the same input would collapse into a less-than sign. The
    /// &amp;amp;amp; row shows that the result is not scanned again.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("&apos;&quot;&gt;", "'\">")]
    [InlineData("&amp;lt;", "&lt;")]
    [InlineData("&amp;amp;", "&amp;")]
    [InlineData("a &lt;b&gt; c", "a <b> c")]
    public void UnescapeXML_replaces_the_five_entities_once_in_order(string input, string expected) =>
        Assert.Equal(expected, input.UnescapeXML());

    [Fact]
    public void A_missing_key_shows_between_exclamation_marks()
    {
        WriteEntryFile("en", "<r><entry k=\"play\">Play</entry></r>");
        using var toolkit = Host();
        Language.SwitchLanguage("en");

        Assert.Equal("!!!quit!!!", Language.Get("quit"));
        // "Play" is the text of an entry and differs from its key "play" only in case, so this
        // pins both that lookup goes by key and that keys are case-sensitive.
        Assert.Equal("!!!Play!!!", Language.Get("Play"));
    }

    [Fact]
    public void SwitchLanguage_with_EN_loads_the_english_file_and_stores_en_even_under_a_turkish_culture()
    {
        WriteEntryFile("en", "<r><entry k=\"play\">Play</entry></r>");
        WriteEntryFile("tr", "<r><entry k=\"play\">Oyna</entry></r>");
        using var toolkit = Host();
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
        // The current culture outlives this block on the running thread, so it is put back even
        // when an assertion throws; otherwise later code there would format and change case by
        // Turkish rules.
        try
        {
            Language.SwitchLanguage("TR");
            Assert.Equal(("tr", "Oyna"), (Language.currentLanguage, Language.Get("play")));

            Language.SwitchLanguage("EN");

            Assert.Equal(("en", "Play", "en"), (Language.currentLanguage, Language.Get("play"), Global.language));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// A null play text means the expected word depends on which language the global data names as
    /// default. The test then works it out from the code, so changing the default between "en" and
    /// "tr" does not break it.
    /// </summary>
    [Theory]
    [InlineData("tr", "tr", "Oyna")]
    [InlineData("", "default", null)]
    public void The_first_use_starts_in_the_stored_language_or_the_default(string stored, string expected, string? play)
    {
        WriteEntryFile("en", "<r><entry k=\"play\">Play</entry></r>");
        WriteEntryFile("tr", "<r><entry k=\"play\">Oyna</entry></r>");
        using var toolkit = Host();
        if (stored.Length > 0)
            Global.language = stored;

        // A label created in this engine is the first use of the table here.
        var label = Label(toolkit, "play");

        string code = expected == "default" ? Global.defaultLanguage : expected;
        Assert.Equal(code, Language.currentLanguage);
        Assert.Equal(play ?? (code == "tr" ? "Oyna" : "Play"), label.Content);
        Assert.Equal(code, Global.language);
    }

    /// <summary>
    /// Four labels cover the cases. Two carry a key and differ only in being active. The third had
    /// its key erased together with SetText, so nothing is left to look up and "3" survives the
    /// switch. The fourth kept its key, so "for now" lasts only until the switch puts "Sonraki" in
    /// its place.
    /// </summary>
    [Fact]
    public void A_switch_refreshes_active_and_inactive_labels_and_a_literal_text_stays()
    {
        WriteEntryFile("en", "<r><entry k=\"play\">Play</entry><entry k=\"next\">Next</entry></r>");
        WriteEntryFile("tr", "<r><entry k=\"play\">Oyna</entry><entry k=\"next\">Sonraki</entry></r>");
        using var toolkit = Host();
        Global.language = "en";
        AddMaintainer(toolkit);
        var play = Label(toolkit, "play");
        var next = Label(toolkit, "next", active: false);
        var literal = Label(toolkit, "play");
        literal.GetComponent<LanguageSetterText>()!.SetText("3", eraseKey: true);
        var keptKey = Label(toolkit, "next");
        keptKey.GetComponent<LanguageSetterText>()!.SetText("for now", eraseKey: false);

        Language.SwitchLanguage("tr");

        Assert.Equal(("Oyna", "Sonraki", "3", "Sonraki"), (play.Content, next.Content, literal.Content, keptKey.Content));
        Assert.Contains("#Maintainer: Language Changed To: tr", toolkit.Lines(LogLevel.Info));
    }

    /// <summary>
    /// Turkish has two letters i: the dotted one becomes İ and the dotless ı becomes I. The casing
    /// must therefore come from the selected language and not from the machine's culture, or
    /// "Menzil" would lose its dot in Turkish or gain one in English.
    /// </summary>
    [Theory]
    [InlineData("tr", "Menzil isabet ılık", "MENZİL İSABET ILIK")]
    [InlineData("en", "Menzil isabet", "MENZIL ISABET")]
    public void Capitals_follow_the_language_so_a_turkish_i_keeps_its_dot(string code, string text, string upper)
    {
        WriteEntryFile(code, "<r><entry k=\"t\">" + text + "</entry></r>");
        using var toolkit = Host();
        Language.SwitchLanguage(code);
        var label = new SceneObject(toolkit.Engine, "label").AddComponent<Text>();
        var setter = label.SceneObject.AddComponent<LanguageSetterText>();
        // Set before SetKey, because SetKey writes the text at once and no maintainer exists here
        // to refresh it later.
        setter.upperCase = true;

        setter.SetKey("t");

        Assert.Equal(upper, label.Content);
    }

    [Fact]
    public void A_missing_entry_file_leaves_an_empty_table_with_one_line_naming_it_and_still_stores_the_code()
    {
        using var toolkit = Host();
        // No entry file was written for "de". The error is announced to the host before the switch
        // that logs it.
        toolkit.Host.ExpectError("Localization/Lang_de");

        Language.SwitchLanguage("de");

        Assert.Empty(Language.currentEntrySheets);
        Assert.Equal("!!!play!!!", Language.Get("play"));
        // The code is stored although nothing could be loaded, so the choice of language does not
        // depend on its file being present.
        Assert.Equal("de", Global.language);
        var error = Assert.Single(toolkit.Lines(LogLevel.Error));
        Assert.Contains("\"Localization/Lang_de\"", error, StringComparison.Ordinal);
        Assert.Equal("", Language.GetLanguageFileContents());
    }

    [Fact]
    public void A_file_that_breaks_off_keeps_the_entries_before_the_fault_with_one_line_giving_its_line()
    {
        WriteEntryFile("en", "<r>\n<entry k=\"a\">A</entry>\n<entry k=\"b\">B</entr>\n<entry k=\"c\">C</entry>\n</r>");
        using var toolkit = Host();
        toolkit.Host.ExpectError("is not well-formed XML");

        Language.SwitchLanguage("en");

        Assert.Equal(["a"], Language.currentEntrySheets.Keys);
        var error = Assert.Single(toolkit.Lines(LogLevel.Error));
        Assert.Contains("line 3", error, StringComparison.Ordinal);
        Assert.Contains("Localization/Lang_en", error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_entry_with_child_elements_gives_its_text_content_with_one_warning()
    {
        // The text content is joined across the child element: "Hold ", "the" and " mouse" give
        // "Hold the mouse". The entry after it shows that reading carries on at the right place
        // once the nested element is closed.
        WriteEntryFile("en", "<r><entry k=\"hint\">Hold <b>the</b> mouse</entry><entry k=\"after\">After</entry></r>");
        using var toolkit = Host();

        Language.SwitchLanguage("en");

        Assert.Equal(("Hold the mouse", "After"), (Language.Get("hint"), Language.Get("after")));
        // The warning is written at Info level and recognised by its wording, which is why the
        // Error list can be required to stay empty.
        Assert.Single(toolkit.Lines(LogLevel.Info), line => line.Contains("warning", StringComparison.Ordinal)
                                                           && line.Contains("\"hint\"", StringComparison.Ordinal));
        Assert.Empty(toolkit.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The two rows name the same local file as a plain path and as a file URI, so the refusal
    /// cannot depend on how the reference is spelled.
    /// </summary>
    [Theory]
    [InlineData("SYSTEM \"{0}\"")]
    [InlineData("SYSTEM \"file://{0}\"")]
    public void A_DTD_or_external_entity_is_refused_with_one_line_and_nothing_is_read(string reference)
    {
        var secret = Path.Combine(resources.FullName, "secret.txt");
        // The word serves as a marker: if the entity were ever resolved and reported, it would
        // turn up in the log lines searched at the end of the test.
        File.WriteAllText(secret, "leaked");
        WriteEntryFile("en", "<?xml version=\"1.0\"?>\n<!DOCTYPE r [\n<!ENTITY x " + string.Format(CultureInfo.InvariantCulture, reference, secret)
            + ">\n]>\n<r><entry k=\"a\">&x;</entry></r>");
        using var toolkit = Host();
        toolkit.Host.ExpectError("declares a DTD");

        Language.SwitchLanguage("en");

        Assert.Empty(Language.currentEntrySheets);
        var error = Assert.Single(toolkit.Lines(LogLevel.Error));
        Assert.Contains("DTD", error, StringComparison.Ordinal);
        Assert.Contains("line 2", error, StringComparison.Ordinal);
        Assert.DoesNotContain(toolkit.Engine.Log.Lines, line => line.Text.Contains("leaked", StringComparison.Ordinal));
    }

    [Fact]
    public void An_image_setter_shows_the_picture_of_the_current_language_and_keeps_it_when_one_is_missing()
    {
        // The empty root elements are valid files without entries. They let all three switches
        // succeed without an error about the table, so the missing "de" picture is the only one
        // logged.
        WriteEntryFile("en", "<r/>");
        WriteEntryFile("tr", "<r/>");
        WriteEntryFile("de", "<r/>");
        WritePicture("en", "banner", new Color(1, 0, 0));
        WritePicture("tr", "banner", new Color(0, 0, 1));
        using var toolkit = Host();
        toolkit.Host.ExpectError("no picture \"banner\" for \"de\"");
        Global.language = "en";
        AddMaintainer(toolkit);
        var holder = new SceneObject(toolkit.Engine, "banner");
        // The holder is kept inactive until the key is set. Activating it is then what makes the
        // setter look up its picture, with the key already in place.
        holder.SetActive(false);
        var image = holder.AddComponent<Image>();
        var setter = holder.AddComponent<LanguageSetterImage>();
        setter.key = "banner";
        holder.SetActive(true);
        Assert.Equal(new Color(1, 0, 0), PixelOf(image.Sprite));

        Language.SwitchLanguage("tr");
        var turkish = image.Sprite;
        Assert.Equal(new Color(0, 0, 1), PixelOf(turkish));
        Assert.Same(setter.sp, turkish);

        Language.SwitchLanguage("de");
        // Same object, not merely the same colour: the failed lookup must leave the sprite
        // untouched instead of clearing it or building a new one.
        Assert.Same(turkish, image.Sprite);
        var error = Assert.Single(toolkit.Lines(LogLevel.Error));
        Assert.Contains("\"banner\"", error, StringComparison.Ordinal);
        Assert.Null(Language.GetAsset("banner"));
    }

    /// <summary>
    /// The size is checked first so that pixel 0 is known to be the whole picture.
    /// </summary>
    private static Color PixelOf(Sprite? sprite)
    {
        Assert.NotNull(sprite);
        Assert.Equal((1, 1), (sprite.Texture.Width, sprite.Texture.Height));
        return sprite.Texture.Pixels![0];
    }

    // A 1x1 opaque RGB picture.
    private static byte[] OnePixelPng(Color color) =>
        PngWriter.Png(1, 1, 8, 2, [0, (byte)(color.r * 255), (byte)(color.g * 255), (byte)(color.b * 255)]);
}

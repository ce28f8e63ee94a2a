/*
 * Pins how the UtilScript getters read loosely typed JSON, where a value may be a number, a quoted
 * number, null or absent, and how Timestamp counts time. The getter tests share one parsed object
 * and look up its keys by name; a value that cannot be read gives zero, false or empty text, not
 * an exception.
 */
using System.Text.Json;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Tests.Services;

public class UtilScriptJsonTests
{
    /// <summary>
    /// The element reads from its JsonDocument, which is left undisposed so that it stays valid for
    /// all the tests.
    /// </summary>
    private static readonly JsonElement Data = JsonDocument.Parse("""
        { "int": 7, "quotedInt": "12", "float": 2.75, "negFloat": -3.9, "word": "hello", "nothing": null,
          "yes": true, "no": false, "textTrue": "true", "textTitleTrue": "True", "big": 1e12, "zero": 0,
          "badText": "x12", "obj": { "a": 1 } }
        """).RootElement;

    /// <summary>
    /// A value that does not fit is not bent into shape: 2.75 gives 0 and not 2, and 1e12, far
    /// above the int limit of 2,147,483,647, gives 0 and does not wrap. With catcher set, the
    /// quoted "12" gives 0 as well.
    /// </summary>
    [Theory]
    [InlineData("int", false, 7)]
    [InlineData("quotedInt", false, 12)]
    [InlineData("quotedInt", true, 0)]
    [InlineData("float", false, 0)]
    [InlineData("badText", false, 0)]
    [InlineData("missing", false, 0)]
    [InlineData("nothing", false, 0)]
    [InlineData("big", false, 0)]
    public void GetInt_reads_integers_and_falls_back_to_the_text_only_without_catcher(string key, bool catcher,
        int expected)
    {
        Assert.Equal(expected, UtilScript.GetInt(key, Data, catcher));
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("no", false)]
    [InlineData("textTrue", true)]
    [InlineData("textTitleTrue", false)]
    [InlineData("int", false)]
    [InlineData("missing", false)]
    [InlineData("nothing", false)]
    public void GetBool_is_true_only_for_JSON_true_and_the_lower_case_text(string key, bool expected)
    {
        Assert.Equal(expected, UtilScript.GetBool(key, Data));
    }

    [Theory]
    [InlineData("int", true)]
    [InlineData("quotedInt", true)]
    [InlineData("zero", false)]
    [InlineData("missing", false)]
    [InlineData("word", false)]
    public void GetIntAsBool_is_a_present_non_zero_integer(string key, bool expected)
    {
        Assert.Equal(expected, UtilScript.GetIntAsBool(key, Data));
    }

    /// <summary>
    /// The long is cut towards zero, so -3.9 gives -3 where rounding down would give -4. The 1e12
    /// row also shows that GetLong cannot go through float, since the nearest float is
    /// 999,999,995,904.
    /// </summary>
    [Theory]
    [InlineData("float", 2.75f, 2L)]
    [InlineData("negFloat", -3.9f, -3L)]
    [InlineData("big", 1e12f, 1_000_000_000_000L)]
    [InlineData("missing", 0f, 0L)]
    [InlineData("nothing", 0f, 0L)]
    [InlineData("word", 0f, 0L)]
    public void GetFloat_and_GetLong_read_the_number_value(string key, float expectedFloat, long expectedLong)
    {
        Assert.Equal(expectedFloat, UtilScript.GetFloat(key, Data));
        Assert.Equal(expectedLong, UtilScript.GetLong(key, Data));
    }

    [Theory]
    [InlineData("word", "hello")]
    [InlineData("quotedInt", "12")]
    [InlineData("int", "7")]
    [InlineData("missing", "")]
    [InlineData("nothing", "")]
    public void GetString_gives_the_text_value_or_empty(string key, string expected)
    {
        Assert.Equal(expected, UtilScript.GetString(key, Data, false));
    }

    [Fact]
    public void Getters_on_something_that_is_not_an_object_read_as_missing()
    {
        JsonElement array = JsonDocument.Parse("[1, 2]").RootElement;

        Assert.Equal(0, UtilScript.GetInt("int", array, false));
        // A default JsonElement belongs to no document, and asking it for a property throws, as it
        // does on an array. The getter therefore has to look at the kind of the element before the
        // key.
        Assert.Equal("", UtilScript.GetString("int", default, false));
        Assert.False(UtilScript.GetBool(null!, Data));
    }

    /// <summary>
    /// The last row adds one second and 999 milliseconds to the first: 1609459200000 + 1999 =
    /// 1609459201999.
    /// </summary>
    [Theory]
    [InlineData(2021, 1, 1, 0, 0, 0, 0, 1609459200000L)]
    [InlineData(1970, 1, 1, 0, 0, 0, 0, 0L)]
    [InlineData(2021, 1, 1, 0, 0, 1, 999, 1609459201999L)]
    public void Timestamp_counts_milliseconds_since_1970_utc(int y, int mo, int d, int h, int mi, int s, int ms,
        long expected)
    {
        Assert.Equal(expected, UtilScript.Timestamp(new DateTimeOffset(y, mo, d, h, mi, s, ms, TimeSpan.Zero)));
    }

    [Fact]
    public void Timestamp_of_now_is_close_to_the_system_clock()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long now = UtilScript.Timestamp();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // Reading the clock on both sides gives exact bounds, so no tolerance has to be chosen for
        // a slow machine.
        Assert.InRange(now, before, after);
    }
}

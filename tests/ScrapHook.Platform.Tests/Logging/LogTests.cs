/*
 * Checks that logged text always stays one line, both in the kept lines and in what the sink gets,
 * so that text with a line break in it cannot pass for a second entry.
 */
using ScrapHook.Platform.Diagnostics;

namespace ScrapHook.Platform.Tests.Logging;

public class LogTests
{
    [Theory]
    [InlineData("plain text, ç ğ ı İ", "plain text, ç ğ ı İ")]
    [InlineData("javascript:x\nERROR forged line", "javascript:x\\nERROR forged line")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("\u001b[31mred\u001b[0m", "\\u001b[31mred\\u001b[0m")]
    [InlineData("nul\0 del\u007f c1\u0085", "nul\\u0000 del\\u007f c1\\u0085")]
    [InlineData("line\u2028para\u2029", "line\\u2028para\\u2029")]
    [InlineData("C:\\path\\file", "C:\\path\\file")]
    public void A_line_with_control_characters_is_kept_and_passed_on_as_one_escaped_line(string text, string written)
    {
        var log = new Log();
        var sunk = new List<LogLine>();
        log.Sink = sunk.Add;

        log.Error("refused \"" + text + "\"");

        var expected = new LogLine(LogLevel.Error, "refused \"" + written + "\"");
        Assert.Equal([expected], log.Lines);
        Assert.Equal([expected], sunk);
    }
}

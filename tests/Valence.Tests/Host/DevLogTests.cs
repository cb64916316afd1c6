/*
 * Writes one string to a log with a sink attached, then checks that the stored line and the sink's
 * text carry the same escaped form.
 */
using Valence.Host;

namespace Valence.Tests.Host;

public sealed class DevLogTests
{
    /// <summary>
    /// Line breaks are the exception to escaping: \n and \r each become a space, so "two\nlines\r"
    /// ends in one.
    /// </summary>
    [Theory]
    [InlineData("currentLang is \u001b[2J\u001b[31mRUS", "currentLang is \\u001b[2J\\u001b[31mRUS")] // a stored language reached the terminal with --log -
    [InlineData("a\tb\u0000c\u0085d", "a\\u0009b\\u0000c\\u0085d")]
    [InlineData("two\nlines\r", "two lines ")]
    [InlineData("Água, вода, 水", "Água, вода, 水")]
    public void A_line_reaches_the_sink_on_one_line_with_control_characters_escaped(string written, string expected)
    {
        var log = new DevLog();
        var sink = new StringWriter();
        log.SetSink(sink);

        log.Write(written);

        // Single() also fails if the text was split into several entries.
        Assert.Equal(expected, log.Lines.Single());
        Assert.Equal(expected + Environment.NewLine, sink.ToString());
    }
}

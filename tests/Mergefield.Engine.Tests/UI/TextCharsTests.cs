using Mergefield.Engine.Hosting;
using Mergefield.Engine.UI;

namespace Mergefield.Engine.Tests.UI;

/// <summary>Texts written from characters show them at once and make a string only when read; copies keep their own.</summary>
public class TextCharsTests
{
    private readonly HeadlessHost _host = new();

    private Text NewText(string initial = "start")
    {
        var canvas = UiFactory.CreateCanvas(_host.World, "canvas");
        return UiFactory.CreateText(canvas, "label", initial);
    }

    [Fact]
    public void Characters_written_replace_the_text_and_a_string_set_later_replaces_them()
    {
        var text = NewText();
        text.SetText("12345".AsSpan());
        Assert.Equal("12345", text.Chars.ToString());
        string read = text.Content;
        Assert.Equal("12345", read);
        Assert.Same(read, text.Content); // made once, until the next write

        text.SetText("7".AsSpan()); // shorter, in the same buffer
        Assert.Equal("7", text.Content);
        text.Content = "plain";
        Assert.Equal("plain", text.Chars.ToString());
        text.Content = null!;
        Assert.Equal("", text.Content);
    }

    [Fact]
    public void A_copy_keeps_what_it_showed_when_the_original_writes_again()
    {
        var text = NewText();
        text.SetText("copied".AsSpan());
        var copy = _host.World.Clone(text.GameObject).GetComponent<Text>()!;
        text.SetText("later!".AsSpan());

        Assert.Equal("copied", copy.Content);
        copy.SetText("mine".AsSpan());
        Assert.Equal("later!", text.Content);
    }
}

/*
 * Checks that nicknames stay correct from typing to storage and display. A fresh entry sits in the
 * list under a player mark, which is replaced by the real nickname when the list is shown or
 * written. An older row whose nickname reads like that mark must keep its text. The cutting tests
 * make sure a shortened nickname never splits a visible character.
 */
using System.Text.Json.Nodes;
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Game;

namespace Vantics.Tests.Services;

/// <summary>Fresh entries are this scene's own; a row that merely reads like one belongs to somebody else.</summary>
public class PlayerMarkTests
{
    /// <summary>
    /// The digit is the player index, so the tests can plant a row that looks like either player's
    /// fresh entry.
    /// </summary>
    const string Mark0 = "0player\u2194", Mark1 = "1player\u2194";

    [Fact]
    public void A_family_row_named_like_the_mark_keeps_its_name_when_the_list_is_written()
    {
        using var g = new ServicesGame("game0", 2, before: s =>
        {
            s.SetString("100m_rank0", "995-20261201-" + Mark0);
            for (int k = 1; k < 10; k++) s.SetString("100m_rank" + k, "0-20261201-N");
        });
        // 11 seconds is worth 989, just below the planted 995, so player 1's entry takes row 1.
        int row = g.F.f_add_rank(1000 - 11f, "family", 1);
        Assert.Equal(1, row);
        g.F.f_print_rank("family", "mini", 0, 100);
        // On screen: the old row shows its own name (cut), the fresh one the player's.
        Assert.Equal("0play..", g.Text("g_0/g_record/im_family_record/te_nick0"));
        Assert.Equal("Lee", g.Text("g_0/g_record/im_family_record/te_nick1"));
        g.F.f_print_rank("family", "all", 1, row);
        Assert.Equal("995-20261201-" + Mark0, g.E.settings.GetString("100m_rank0"));
        Assert.Equal("989-20261223-Lee", g.E.settings.GetString("100m_rank1"));
    }

    [Fact]
    public void Another_installations_row_named_like_the_mark_is_written_back_untouched()
    {
        var tree = FakeTree.Seeded();
        // The planted mark belongs to player 1 while player 0 adds the record, so neither player's
        // nickname may replace it.
        tree.Set("vantic/100m/rank/0", JsonValue.Create("995-20261201-" + Mark1 + "-English"));
        using var g = new ServicesGame("game0", 2, tree: tree);
        g.CompleteWorldRead();
        int row = g.F.f_add_rank(1000 - 11f, "world", 0);
        g.F.f_print_rank("world", "all", 0, row);
        Assert.Equal("995-20261201-" + Mark1 + "-English", tree.Get("vantic/100m/rank/0")!.GetValue<string>());
        Assert.Equal("989-20261223-Kim-Korean", tree.Get("vantic/100m/rank/1")!.GetValue<string>());
    }

    /// <summary>
    /// The typed text keeps everything but the arrow, so a nickname entered here cannot equal a
    /// mark.
    /// </summary>
    [Fact]
    public void The_marks_arrow_cannot_be_typed_into_a_nickname()
    {
        using var g = new TestGame("select_country", before: s =>
        {
            s.SetString("lang", "English");
            s.SetString("game0", "game0");
        });
        var field = g.Get<InputField>("select_ctry_p0/in_nick");
        g.Key(Key.E);
        Assert.True(field.isFocused);
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: "0player\u2194"));
        g.Ticks();
        Assert.Equal("0player", field.text);
    }

    /// <summary>
    /// Width counts what a reader sees as one character: a flag made of two code points, a family
    /// joined from several emoji, or a letter with its combining accent. The two dots appear only
    /// when something was cut, so Abcde at width 5 stays as it is.
    /// </summary>
    [Theory]
    [InlineData("Abcdefghijkl", 5, "Abcde..")]
    [InlineData("Abcde", 5, "Abcde")]
    [InlineData("😀😀😀😀😀😀", 5, "😀😀😀😀😀..")]
    [InlineData("🇰🇷🇯🇵🇪🇸🇺🇸🇬🇧🇫🇷", 5, "🇰🇷🇯🇵🇪🇸🇺🇸🇬🇧..")]
    [InlineData("Kim👨‍👩‍👧‍👦Lee", 4, "Kim👨‍👩‍👧‍👦..")]
    [InlineData("Jose\u0301Maria", 4, "Jose\u0301..")]
    [InlineData("", 5, "")]
    public void Nicknames_are_cut_by_whole_characters(string nick, int width, string shown)
    {
        var cut = RankText.Cut(nick, width);
        Assert.Equal(shown, cut);
        // An emoji takes two UTF-16 units, so a high half must be followed by its low half.
        for (int i = 0; i < cut.Length; i++)
            Assert.False(char.IsHighSurrogate(cut[i]) && (i + 1 == cut.Length || !char.IsLowSurrogate(cut[i + 1])), "a lone half of a character");
    }

    [Fact]
    public void The_mini_window_shows_five_whole_emoji()
    {
        // Seven emoji take 14 UTF-16 units, so a cut by string length would show fewer than five.
        using var g = new ServicesGame("game0", before: s => s.SetString("nickname0", "😀😀😀😀😀😀😀"));
        g.F.f_add_rank(1000 - 11f, "family", 0);
        g.F.f_print_rank("family", "mini", 0, 100);
        Assert.Equal("😀😀😀😀😀..", g.Text("g_0/g_record/im_family_record/te_nick0"));
    }
}

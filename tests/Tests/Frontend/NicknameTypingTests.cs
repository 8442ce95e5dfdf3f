using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Game;

namespace Vantics.Tests.Frontend;

// Typing takes only what the font draws; the rest is refused where it is typed, and the field says so.
public class NicknameTypingTests
{
    const string Field = "select_ctry_p0/in_nick";
    const string Note = "select_ctry_p0/im_nick_refused";

    static TestGame Typing(string lang = "English")
    {
        var g = new TestGame("select_country", before: s =>
        {
            s.SetString("lang", lang);
            s.SetInt("heart", 4);
            s.SetString("game0", "game0");
        });
        g.Ticks(2);
        g.Key(Key.E);
        Assert.True(g.Get<InputField>(Field).isFocused);
        return g;
    }

    static void Type(TestGame g, string s)
    {
        g.E.input.Enqueue(new InputEvent(InputEventKind.Text, Text: s));
        g.Ticks();
    }

    static bool NoteShowing(TestGame g) => g.E.Find(Note)?.activeSelf == true;

    [Theory]
    [InlineData("홍길동", "홍길동")]
    [InlineData("さくら", "さくら")]
    [InlineData("ヨシダー", "ヨシダー")]
    [InlineData("山田太郎", "山田太郎")]
    [InlineData("Peña", "Peña")]
    [InlineData("ｻｸﾗ", "ｻｸﾗ")]
    [InlineData("ㅋㅋ", "ㅋㅋ")]
    public void A_name_in_any_of_the_languages_is_kept(string typed, string kept)
    {
        using var g = Typing();
        Type(g, typed);
        Assert.Equal(kept, g.Get<InputField>(Field).text);
        Assert.False(NoteShowing(g));
    }

    [Theory]
    [InlineData("🎉", "")]
    [InlineData("Kim🎉Lee", "KimLee")]
    [InlineData("👍🏽", "")]               // the skin tone goes with its emoji, no stray half is left
    [InlineData("👨‍👩‍👧", "")]           // a joined family, joiners and all
    [InlineData("❤️", "")]                // a heart the font has, but asked for as a picture
    [InlineData("e\u0301", "")]           // a combining accent the renderer cannot place
    [InlineData("𠀋", "")]                // a kanji outside the lists
    public void A_character_the_font_cannot_draw_is_refused_and_the_field_says_why(string typed, string kept)
    {
        using var g = Typing("Japanese");
        Type(g, typed);
        var f = g.Get<InputField>(Field);
        Assert.Equal(kept, f.text);
        Assert.True(NoteShowing(g), "the note beside the field shows");
        Assert.Equal("その文字は使えません", g.TextOf("select_ctry_p0/im_nick_refused/te_nick_refused"));
        // The field flashes red and shakes: not its own colour, not in its place.
        g.Ticks(3);
        var img = g.Get<Image>(Field);
        Assert.True(img.color.g < 0.9f && img.color.r > 0.9f, "the field flashes red: " + img.color);
        Assert.NotEqual(126f, f.transform.localPosition.X);

        // Then it settles, the note goes, and typing goes on.
        g.Ticks(c_select_ctry.RefusedNoteFrames + 2);
        Assert.False(NoteShowing(g));
        Assert.Equal(126f, f.transform.localPosition.X);
        Assert.Equal(Color.Hex(0xF4F6FB), img.color);
        Type(g, "홍");
        Assert.Equal(kept + "홍", f.text);
        Assert.True(f.isFocused);
    }

    [Fact]
    public void A_typed_korean_name_is_the_one_stored_at_ready()
    {
        using var g = Typing("Korean");
        Type(g, "홍길동");
        Type(g, "😀");
        g.Key(Key.Enter);
        g.Key(Key.D);
        g.Key(Key.S);
        Assert.Equal("game0", g.E.activeSceneName);
        Assert.Equal("홍길동", g.S("nickname0"));
    }

    [Theory]
    [InlineData("  Kim  ", "Kim")]
    [InlineData(" Kim Lee   ", "Kim Lee")]
    [InlineData("\u3000さくら\u3000", "さくら")]   // the ideographic space a Japanese input gives
    [InlineData("   ", "1Player")]                  // nothing but spaces: the panel's own name
    public void A_typed_name_keeps_no_spaces_before_or_after_it(string typed, string stored)
    {
        using var g = Typing();
        Type(g, typed);
        g.Key(Key.Enter);
        // The field shows what will be stored as soon as typing ends.
        Assert.Equal(stored, g.Get<InputField>(Field).text);
        g.Key(Key.D);
        g.Key(Key.S);
        Assert.Equal("game0", g.E.activeSceneName);
        Assert.Equal(stored, g.S("nickname0"));
    }

    [Fact]
    public void A_name_with_spaces_put_in_while_the_field_is_open_is_stored_without_them()
    {
        // READY pressed with the pointer while the field still has the keys: the name is taken as typed, trimmed.
        using var g = Typing();
        Type(g, " Kim ");
        g.Key(Key.Enter);
        g.Get<InputField>(Field).text = "  Lee ";
        g.Key(Key.D);
        g.E.ui.PressNamed("select_ctry_p0/bu_ready", true, true);
        g.Ticks();
        Assert.Equal("Lee", g.S("nickname0"));
    }

    [Fact]
    public void A_name_set_from_outside_is_shown_as_it_is()
    {
        // Only typing is filtered: a stored or received name with an emoji is drawn with a box, not cut.
        using var g = Typing();
        g.Key(Key.Enter);
        g.Get<InputField>(Field).text = "Kim😀";
        g.Ticks();
        Assert.Equal("Kim😀", g.Get<InputField>(Field).text);
        Assert.False(NoteShowing(g));
    }
}

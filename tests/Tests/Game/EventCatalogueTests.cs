/*
 * Holds the event catalogue against the code that looks events up or lists them. The rows are
 * first compared with one another through the name selectors in RowNames, then each is resolved in
 * a running TestGame: scene, icon, texts. The menu, the bench and the art preview are then
 * measured against the same rows, and names or indexes outside the catalogue must fail. Each test
 * disposes the game it starts, so no state passes between them.
 */
using Vantics.Engine;
using Vantics.Game;
using Vantics.Game.Replay;
using Vantics.Tests.Replay;
using ArtLib = Vantics.Game.Art.Art;

namespace Vantics.Tests.Game;

/// <summary>
/// The catalogue is the one list of events: each row's names are its own and resolve everywhere a
/// row is looked up, the screens and lists that show every event take their count from it, and a
/// name that is no row is refused rather than read as another event. An eighth event is then its row
/// plus its own files.
/// </summary>
public class EventCatalogueTests
{
    /// <summary>
    /// The text names the clash in the failure message, the function picks the name from a row. A
    /// pair added here is checked for uniqueness with no other change. Rank row 0 stands in for an
    /// event's whole family list.
    /// </summary>
    static readonly (string what, Func<EventInfo, string> name)[] RowNames =
    {
        ("scene", ev => ev.scene),
        ("ranking key", ev => ev.key),
        ("title key", ev => ev.titleKey),
        ("icon", ev => ev.icon),
        ("ghost key", ev => GhostFiles.TieKey(ev.key)),
        ("family row", ev => StoredKeys.rank(ev.key, 0)),
    };

    [Fact]
    public void Every_row_has_names_of_its_own_that_resolve()
    {
        var rows = EventCatalogue.All;
        // A row's index must be its position, since card names and icons are reached by index.
        Assert.Equal(Enumerable.Range(0, rows.Length), rows.Select(ev => ev.index));
        foreach (var (what, name) in RowNames)
            Assert.True(rows.Select(name).Distinct(StringComparer.Ordinal).Count() == rows.Length, "two events share a " + what);

        using var g = new TestGame();
        foreach (var ev in rows)
        {
            Assert.Same(ev, EventCatalogue.ByScene(ev.scene));
            Assert.Same(ev, EventCatalogue.ByKey(ev.key));
            Assert.True(g.E.HasScene(ev.scene), ev.scene + " is not registered");
            Assert.True(g.E.assets.HasTexture(ev.icon), ev.icon + " is not registered");
            Assert.Equal(256, ArtLib.EventIcon(ev.index).Width);
            // A label key may be null and is skipped; a key that is set needs a text in every
            // language.
            foreach (var key in new[] { ev.titleKey, ev.dashLabelKey, ev.actLabelKey }.Where(k => k != null))
                foreach (var lang in TextTable.Languages)
                    Assert.NotEqual(TextTable.NoMatch, TextTable.Lookup(key, lang));
        }
    }

    [Fact]
    public void The_menu_and_the_lists_of_events_hold_every_row_and_no_more()
    {
        using var g = new TestGame(before: s => s.SetString("lang", "English"));
        Assert.Equal(EventCatalogue.Count, g.E.Find(Vantics.Game.Names.Cam0).GetComponent<c_main>().in_event_max);
        foreach (var ev in EventCatalogue.All)
        {
            var card = g.E.Find("Content/im_game" + ev.index);
            Assert.Equal(ev.icon, card.GetComponent<Image>().sprite.path);
            Assert.Equal(TextTable.Lookup(ev.titleKey, "English"), card.transform.Find(ev.titleKey).gameObject.GetComponent<Text>().text);
        }
        // Indexes start at 0, so Count is the first unused one: with three rows the cards end at
        // im_game2 and im_game3 must be absent.
        Assert.Null(g.E.Find("Content/im_game" + EventCatalogue.Count));

        // Compares order as well as content.
        Assert.Equal(EventCatalogue.Scenes, Bench.Events.Select(x => x.scene));
        Assert.Equal(EventCatalogue.Count, Vantics.Game.Art.ArtPreview.All().Count(x => x.Name.StartsWith("event", StringComparison.Ordinal)));
    }

    /// <summary>
    /// "main" is a scene but no event, and "Game0" differs from a scene name only in case, so
    /// lookups must match case exactly.
    /// </summary>
    [Theory]
    [InlineData("game7")]
    [InlineData("main")]
    [InlineData("Game0")]
    [InlineData("")]
    public void A_name_that_is_no_row_is_refused(string scene)
    {
        Assert.Null(EventCatalogue.ByScene(scene));
        Assert.Null(EventCatalogue.ByKey(scene));
        Assert.Equal(TextTable.NoMatch, c_text.EventKey(scene));
        Assert.Throws<ArgumentException>(() => ScriptedEvent.Of(scene, 1, 1));
    }

    [Fact]
    public void An_icon_past_the_last_row_is_refused_not_painted_as_another()
        => Assert.Throws<ArgumentOutOfRangeException>(() => ArtLib.EventIcon(EventCatalogue.Count));
}

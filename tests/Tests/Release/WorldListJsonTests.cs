using Vantics.Game;

namespace Vantics.Tests.Release;

/// <summary>The world list's JSON comes from the build-time serializer (a trimmed build has no other): the same text as ever.</summary>
public class WorldListJsonTests
{
    [Theory]
    [InlineData(new[] { "987.65-20270103-김민준-100m" }, "{\"rank\":[\"987.65-20270103-김민준-100m\"]}")]
    [InlineData(new[] { "1-2-a\"b-c", "0-1-x\\y-d" }, "{\"rank\":[\"1-2-a\\\"b-c\",\"0-1-x\\\\y-d\"]}")]
    [InlineData(new string[0], "{\"rank\":[]}")]
    public void A_list_is_written_as_one_rank_field_of_its_rows(string[] rows, string json) =>
        Assert.Equal(json, c_database_rank.ListJson(rows));
}

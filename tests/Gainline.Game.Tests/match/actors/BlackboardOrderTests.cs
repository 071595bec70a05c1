using DerirIvav;

namespace Gainline.Game.Tests.Actors;

public class BlackboardOrderTests
{
    // The blackboard's own sort must leave ties (and NaN) exactly where List.Sort left them: the AI picks by index.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(20)]
    public void SortsAsListSortDoesTiesIncluded(int count)
    {
        var random = new Random(count);
        for (int round = 0; round < 200; round++)
        {
            var entries = Enumerable.Range(0, count).Select(_ => new BlackboardEntry
            {
                Value = random.Next(6) switch { 0 => float.PositiveInfinity, 1 => float.NaN, _ => random.Next(4) },
            }).ToList();
            var expected = entries.ToList();
            expected.Sort(BlackboardEntryComparer.Comparison);
            TeamBlackboard.SortByValue(entries);
            Assert.Equal(expected, entries, ReferenceEqualityComparer.Instance);
        }
    }
}

using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.AimlineDisplay;

public class ValueGraphTests
{
    [Fact]
    public void ASeriesFirstSubmittedInALaterFrameReadsNaNBeforeItAndIndexZeroIsTheOldest()
    {
        using var host = new HeadlessHost();
        var graph = new GameObject("Graph").AddComponent<ValueGraph>();
        graph.Enabled = false; // the test moves the frames on itself
        const int last = ValueGraph.valueHistory - 1;
        for (int frame = 0; frame < ValueGraph.valueHistory + 5; frame++)
        {
            if (frame > 0) graph.Advance();
            graph.SubmitValue("a", frame);
            if (frame >= 303) graph.SubmitValue("b", frame);
        }
        // frames 0 to 304 were submitted: the 300 kept are 5 to 304
        Assert.Equal(5f, graph.GetValue("a", 0));
        Assert.Equal(304f, graph.GetValue("a", last));
        Assert.Equal(304f, graph.GetValue("b", last));
        Assert.Equal(303f, graph.GetValue("b", last - 1));
        Assert.All(Enumerable.Range(0, last - 1), i => Assert.True(float.IsNaN(graph.GetValue("b", i)), $"index {i}"));
        Assert.Equal(["a", "b"], graph.Keys.Order());

        // a new frame has no value yet; the last submission of a frame counts, a value of no number is left out
        graph.Advance();
        Assert.True(float.IsNaN(graph.GetValue("a", last)));
        graph.SubmitValue("a", 1f);
        graph.SubmitValue("a", 2f);
        graph.SubmitValue("a", float.NaN);
        graph.SubmitValue("c", float.PositiveInfinity);
        Assert.Equal(2f, graph.GetValue("a", last));
        Assert.Equal(304f, graph.GetValue("a", last - 1));
        Assert.DoesNotContain("c", graph.Keys);
        Assert.True(float.IsNaN(graph.GetValue("missing", 0)));
    }
}

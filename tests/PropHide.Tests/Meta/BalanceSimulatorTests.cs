/*
 * Checks the balance simulator from its input to its report: parsing a stage list, refusing stages
 * the catalogue lacks, playing a real match on the shipped content, and summing matches into a CSV
 * row. The match runs in a temporary data folder that is deleted even when an assertion fails.
 */
using Xunit;
using PropHide.Game.Bot;

namespace PropHide.Tests.Meta;

public class BalanceSimulatorTests
{
    /// <summary>
    /// A valid list comes back with duplicates dropped, so the second 4 in "1,4,7-8,4" vanishes.
    /// Null marks text that is refused as a whole, such as a reversed range or one starting at 0.
    /// </summary>
    [Theory]
    [InlineData("1-3", new[] { 1, 2, 3 })]
    [InlineData("5", new[] { 5 })]
    [InlineData("1,4,7-8,4", new[] { 1, 4, 7, 8 })]
    [InlineData("3-1", null)]
    [InlineData("0-2", null)]
    [InlineData("a", null)]
    [InlineData("1-2-3", null)]
    [InlineData("", null)]
    public void Stage_lists(string text, int[] stages)
        => Assert.Equal(stages, BalanceSimulator.ParseStages(text)?.ToArray());

    /// <summary>
    /// Null means that all stages exist; 24 is the last valid number and 25 the first one refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 24 }, null)]
    [InlineData(new[] { 3, 25 }, "--stages: there is no stage 25 (the catalogue has stages 1 to 24)")]
    public void Stages_beyond_the_catalogue_are_refused(int[] stages, string error)
        => Assert.Equal(error, BalanceSimulator.MissingStage(stages, 24));

    [Fact]
    public void A_played_match_ends_in_a_result_and_sums_into_rates_and_medians()
    {
        var dir = Directory.CreateTempSubdirectory("prophide-sim").FullName;
        try
        {
            var sim = new BalanceSimulator { contentDir = TestGame.ShippedContent, dataDir = dir };
            var match = sim.Play(1, "seek", 3);
            Assert.Contains(match.Result, new[] { "clear", "perfect", "fail" });
            Assert.InRange(match.Catches, 0, match.Hiders);
            Assert.True(match.Hiders > 0);

            // The copies share stage and role, so they sum into one row. A perfect also counts as
            // a clear, giving 2/3 and 1/3. The NaN of the match without a catch is left out of the
            // first-catch median, so 4 and 10 give 7, while its 0 catches still count: 0, 2, 3
            // give 2.
            var rows = BalanceSimulator.Summarise(new[]
            {
                match with { Result = "perfect", FirstCatchSeconds = 4, Catches = 3 },
                match with { Result = "clear", FirstCatchSeconds = 10, Catches = 2 },
                match with { Result = "fail", FirstCatchSeconds = double.NaN, Catches = 0 },
            });
            var row = Assert.Single(rows);
            Assert.Equal((2 / 3.0, 1 / 3.0, 7.0, 2.0), (row.ClearRate, row.PerfectRate, row.MedianFirstCatch, row.MedianCatches));
            Assert.StartsWith("stage,role,matches,clear_rate", BalanceSimulator.ToCsv(rows));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/*
 * Checks the value files of the wheel popup and the key box popup by applying them to two new
 * popup objects and testing the fields that result, so it needs no booted scene. Each broken rule
 * adds one line to the caller's problem list.
 */
using PropHide.Engine;
using PropHide.Game.UI.Popups;

namespace PropHide.Game.Content;

public static partial class ContentCheck
{
    /// <summary>The payout popups' values: a wheel that can spin, gold amounts that fit the boxes.</summary>
    private static void CheckPayoutPopups(string root, List<string> problems)
    {
        var resources = new ResourceLibrary(root);
        var wheel = new UIRoulettePopup();
        var boxes = new UIKeyBoxOpenPopup();
        try
        {
            // Both files are applied before either is judged, so a ContentError from one skips the
            // range checks of both.
            SceneValues.ApplyFile(wheel, resources, nameof(UIRoulettePopup));
            SceneValues.ApplyFile(boxes, resources, nameof(UIKeyBoxOpenPopup));
        }
        catch (ContentError) { return; } // reported with the scene files
        const string wheelFile = "content/Scene/UIRoulettePopup.json";
        foreach (var p in UIRoulettePopup.WheelProblems(wheel.multiValues, wheel.multiProb)) problems.Add($"{wheelFile}: {p}");
        // The negated form also catches NaN, which fails both comparisons; 0 is refused and 60
        // passes.
        if (!(wheel.fTime > 0f && wheel.fTime <= 60f)) problems.Add($"{wheelFile}: fTime {wheel.fTime} is not between 0 and 60 seconds");
        if (wheel.rotationNum < 0 || wheel.rotationNum > 100) problems.Add($"{wheelFile}: rotationNum {wheel.rotationNum} is not between 0 and 100");

        const string boxFile = "content/Scene/UIKeyBoxOpenPopup.json";
        if (boxes.boxCount < 1 || boxes.boxCount > 30) problems.Add($"{boxFile}: boxCount {boxes.boxCount} is not between 1 and 30");
        if (boxes.gridColumns < 1 || boxes.gridColumns > 10) problems.Add($"{boxFile}: gridColumns {boxes.gridColumns} is not between 1 and 10");
        // One box per gold amount plus the prize: more amounts than that could never be found.
        if (boxes.goldCount.Count + 1 > boxes.boxCount)
            problems.Add($"{boxFile}: {boxes.goldCount.Count} gold amounts and a prize need {boxes.goldCount.Count + 1} boxes, boxCount is {boxes.boxCount}");
        // Entries are tested one by one so the message can name the index; 0 and MaxGold both
        // pass.
        for (int i = 0; i < boxes.goldCount.Count; i++)
            if (boxes.goldCount[i] < 0 || boxes.goldCount[i] > MaxGold) problems.Add($"{boxFile}: goldCount[{i}] {boxes.goldCount[i]} is not between 0 and {MaxGold}");
    }
}

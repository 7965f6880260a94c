/*
 * Builds the stage progress strip and fills it from the stage manager's state. Build creates the
 * nodes and stores them in the component's fields, leaving the numbers blank. Init must run after
 * it and again when the stage changes, as the start screen does each time it is shown. Init turns
 * the stage number into a group and a step through Group, lights the steps and passes both group
 * numbers to SetBadge.
 */
using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Stages;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The stage progress strip of the start screen: stages come in groups of three, the strip shows
/// this group's three steps between the group's badge and the next group's.
/// </summary>
public sealed class UIStageLevelInfo : Behaviour
{
    public const string StepClip = "UI_StageProgress_Step_01";

    public UIImage image_CurrentStage, image_NextStage;
    public UIText text_CurrentStage, text_NextStage;
    /// <summary>
    /// Runs parallel to text_StepsNo: index 0 to 2 is the same slot, left to right, in both lists.
    /// </summary>
    public List<GameObject> steps = new();
    public List<UIText> text_StepsNo = new();
    public int currentStage, step1, step2, step3, currentStep, currentStageStepNo, nextStageStepNo;

    /// <summary>The visible stage number (event stages before it do not count), the group and its steps.</summary>
    public static (int group, int s1, int s2, int s3, int current) Group(int n)
    {
        // Integer division after rounding n up to a multiple of 3: stages 4, 5 and 6 all give
        // group 2 with steps 4, 5, 6, and current 1, 2 and 3. Expects n of 1 or more.
        if (n % 3 == 0) return (n / 3, n - 2, n - 1, n, 3);
        if (n % 3 == 2) return ((n + 1) / 3, n - 1, n, n + 1, 2);
        return ((n + 2) / 3, n, n + 1, n + 2, 1);
    }

    public void Init()
    {
        var sm = StageManager.instance;
        // With no manager, or stage number 0, the strip keeps what it last showed.
        if (sm == null || sm.CurrentStageNo == 0) return;
        int events = 0;
        var eventStages = sm.EventStageNoList;
        // The comparison is strict, so an event stage does not count itself: with an event at 5,
        // stages 5 and 6 both show as 5.
        for (int i = 0; i < eventStages.Count; i++) if (eventStages[i] < sm.CurrentStageNo) events++;
        int n = sm.CurrentStageNo - events;
        (currentStage, step1, step2, step3, currentStep) = Group(n);
        currentStageStepNo = currentStage;
        // Near the end of the list the next badge goes back to 1. With 30 stages and 2 events
        // passed, n = 25 gives 27 < 28 and group 10, while n = 26 gives 1.
        nextStageStepNo = n + 2 < sm.StageListCount - events ? currentStage + 1 : 1;

        for (int i = 0; i < text_StepsNo.Count && i < 3; i++)
            UITextManager.SetNumber(text_StepsNo[i], i == 0 ? step1 : i == 1 ? step2 : step3, default);
        // Init runs repeatedly on the same nodes, so steps lit for an earlier stage must go out
        // first; stage 4 lights one step where stage 3 lit three.
        foreach (var s in steps) s.SetActive(false);
        for (int i = 0; i < currentStep && i < steps.Count; i++)
        {
            steps[i].SetActive(true);
            if (i == currentStep - 1) steps[i].GetComponent<ClipPlayer>()?.Play(StepClip);
            else
            {
                // A finished step may have been the pulsing one before, so its opacity and scale
                // are put back to full and 1.
                var img = steps[i].GetComponent<UIImage>();
                if (img != null) img.color = new Color(img.color.r, img.color.g, img.color.b, 1f);
                steps[i].transform.localScale = Vector3.One;
            }
        }
        // The group badges show their numbers; a group picture, when the content has one, sits behind.
        SetBadge(image_CurrentStage, text_CurrentStage, currentStageStepNo);
        SetBadge(image_NextStage, text_NextStage, nextStageStepNo);
    }

    // Each group picture's path, made the first time it is shown.
    private readonly Dictionary<int, string> _badgePaths = new();

    private void SetBadge(UIImage image, UIText text, int group)
    {
        // The number is set before the image check, so a badge without an image still gets its
        // text.
        if (text != null) UITextManager.SetNumber(text, group, default);
        if (image == null) return;
        if (!_badgePaths.TryGetValue(group, out var path))
            _badgePaths[group] = path = string.Format(CultureInfo.InvariantCulture, "Image/Stages/Stage_{0}", group);
        // A missing picture leaves the previous one in place.
        var picture = Resources.Load<Sprite>(path);
        if (picture != null) image.sprite = picture;
    }

    /// <summary>Builds the strip: badge, three steps joined by a track, next badge.</summary>
    public static UIStageLevelInfo Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var root = UIFactory.Node("UIStageLevelInfo", parent).Anchor(anchor, position, new Vector2(860, 150));
        var info = root.gameObject.AddComponent<UIStageLevelInfo>();
        var track = UIFactory.Panel("Track", root.transform, new Color(0.1f, 0.1f, 0.2f, 0.45f), 20f).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 40));
        track.raycastTarget = false;
        info.image_CurrentStage = Badge(root.transform, "CurrentStage", -360, UIFactory.HeaderColor, out info.text_CurrentStage);
        info.image_NextStage = Badge(root.transform, "NextStage", 360, UIFactory.Grey, out info.text_NextStage);
        for (int i = 0; i < 3; i++)
        {
            // Gives x of -200, 0 and 200, centred on the track.
            float x = (i - 1) * 200f;
            var slot = UIFactory.Panel("Slot" + i, root.transform, new Color(1f, 1f, 1f, 0.85f), 45f).At(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(90, 90));
            slot.raycastTarget = false;
            var done = UIFactory.Panel("Step" + i, slot.transform, UIFactory.Green, 38f).Fill(7);
            done.raycastTarget = false;
            var clip = done.gameObject.AddComponent<ClipPlayer>();
            // The empty track path targets the step itself, which swells to 1.15 halfway through
            // the 0.9 s.
            clip.AddClip(new AnimationClip(StepClip, 0.9f, true,
                new[] { new ClipTrack("", PoseProperty.Scale, Curve.Keys(0f, 1f, 0.45f, 1.15f, 0.9f, 1f)) }, unscaledTime: true));
            info.steps.Add(done.gameObject);
            // Parented to the slot, not the step, so the number stays visible while the step is
            // off and does not pulse with it.
            var no = UIFactory.Text("No", slot.transform, "", 44f, UIFactory.Ink).Fill();
            no.bold = true;
            info.text_StepsNo.Add(no);
        }
        return info;
    }

    private static UIImage Badge(Transform parent, string name, float x, Color color, out UIText text)
    {
        // A radius of 65 is half of 130, which makes the badge a circle.
        var badge = UIFactory.Panel(name, parent, color, 65f).At(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(130, 130));
        badge.borderColor = Color.white;
        badge.borderWidth = 6f;
        badge.raycastTarget = false;
        text = UIFactory.Text("Group", badge.transform, "", 60f, Color.white).Fill();
        text.bold = true;
        return badge;
    }
}

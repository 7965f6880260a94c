/*
 * Checks the real content files against what the game expects of them. Registered makes a kit on
 * the content folder and registers the model templates, which must happen before a test calls
 * Resources.Load. The tests then instantiate characters, hammers, props and pickups and look at
 * their parts, data and clips. Characters and hammers are taken from the rows of the CSV tables,
 * so a new row without a fitting model fails here.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;

namespace PropHide.Tests.Animation;

/// <summary>The shipped model files, registered as the game loads them.</summary>
public class ShippedModelTests
{
    /// <summary>
    /// Read from beside the test binaries, so the content has to be copied there when the tests are
    /// built.
    /// </summary>
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private static (AnimTestKit kit, List<string> paths) Registered()
    {
        var k = new AnimTestKit(Content);
        GameLayers.Name(k.Scene);
        return (k, ModelTemplates.Register(k.Scene.Resources));
    }

    /// <summary>
    /// Skips the header and empty lines and takes the second column, so a row "3,Bear,x" gives
    /// Bear. The split knows no quoting, so the first two columns must not hold commas.
    /// </summary>
    private static IEnumerable<string> TableNames(string table)
        => File.ReadAllLines(Path.Combine(Content, "Table", table + ".csv")).Skip(1)
            .Where(l => l.Length > 0).Select(l => l.Split(',')[1]);

    /// <summary>
    /// Check returns the problems it finds, so a failure lists them and does not stop at the first
    /// broken file.
    /// </summary>
    [Fact]
    public void EveryModelFileReadsWithoutAProblem()
        => Assert.Empty(ModelTemplates.Check(new ResourceLibrary(Content)));

    [Fact]
    public void EveryCharacterRowHasAnAnimatedModelWithAHammerSocketAndItsOwnColour()
    {
        var (k, _) = Registered();
        var colours = new HashSet<Color>();
        foreach (var name in TableNames("Table_Ch"))
        {
            var go = EngineObject.Instantiate(Resources.Load(ModelTemplates.CharacterPath + name));
            Assert.NotNull(go);
            Assert.Equal("Player", go.tag);
            var a = go.GetComponentInChildren<Animator>();
            Assert.Equal("Model", a.gameObject.name);
            // The same state list that the animator tests play on the bare rig, so a state added
            // there is demanded of each character here.
            Assert.All(AnimatorTests.GameStates, s => Assert.True(a.HasState(s), $"{name} lacks {s}"));
            Assert.Equal(7, a.Rig.JointNames.Count(j => a.Rig.HasJoint(j)));
            var socket = go.transform.FindDeep("TrHammer");
            Assert.Equal("TrHammer", socket.gameObject.tag);
            // The socket must share its parent with HandR; Find looks among the parent's children
            // and so would give null if the two were apart.
            Assert.Equal("HandR", socket.parent.Find("HandR").name);
            // Add returns false for a colour already in the set, which catches two characters with
            // the same torso.
            Assert.True(colours.Add(go.transform.FindDeep("Torso").GetComponent<MeshRenderer>().material.color), $"{name} repeats a body colour");
            Assert.True(go.GetComponentsInChildren<MeshRenderer>().Length > 14, $"{name} has no feature of its own");
        }
        // Each Add above succeeded, so this is also the number of character rows; adding a
        // character to the table means raising it.
        Assert.Equal(12, colours.Count);
    }

    [Fact]
    public void EveryHammerRowHasAModelWithATriggerHead()
    {
        var (k, _) = Registered();
        foreach (var name in TableNames("Table_Hammer"))
        {
            var go = EngineObject.Instantiate(Resources.Load(ModelTemplates.HammerPath + name));
            var col = go.GetComponent<Collider>();
            Assert.True(col.isTrigger, name);
            // The hammer is created without a position, so a centre above 1 means the trigger is
            // up at the head and not around the root.
            Assert.True(col.bounds.center.Y > 1f, $"{name}: the trigger sits on the head");
            Assert.NotNull(go.transform.Find("Head"));
        }
    }

    [Fact]
    public void PropsSquashDownAndRideUpOnTheirVisualWhileTheRootStays()
    {
        var (k, paths) = Registered();
        var props = paths.Where(p => p.StartsWith(ModelTemplates.PropPath)).ToList();
        // Without this, a wrong prefix would give an empty list and the loop would pass without
        // testing anything.
        Assert.True(props.Count >= 10);
        foreach (var path in props)
        {
            // Placed away from the origin, so the last check notices a clip that moves the root or
            // sets it back to zero.
            var go = EngineObject.Instantiate(Resources.Load(path), new System.Numerics.Vector3(5, 0, 5), System.Numerics.Quaternion.Identity);
            var info = go.GetComponent<ModelInfo>();
            Assert.True(info.GetFloat("agentRadius") > 0.3f, path);
            Assert.True(info.GetFloat("sightHeight") > 0.5f, path);
            Assert.True(info.GetElement("AIHide").GetProperty("viewRadius").GetSingle() > 0, path);
            Assert.False(go.GetComponent<Outline>().enabled);
            Assert.False(go.GetComponent<BoxCollider>().isTrigger);

            var clips = go.GetComponent<ClipPlayer>();
            var visual = go.transform.Find("Visual");
            bool up = false, down = false;
            clips.Play("Hide_Up", () => up = true);
            // The extra 0.05 s is three frames, enough to be past the end when the callback is
            // checked.
            k.Run(clips.Length("Hide_Up") + 0.05f);
            Assert.True(up);
            Assert.True(visual.localPosition.Y > 3f, $"{path} rides on the head");
            // Starts from the raised pose that Hide_Up holds, and must bring both height and scale
            // fully back, or the prop would stay off the ground or squashed.
            clips.Play("Hide_Down", () => down = true);
            k.Run(clips.Length("Hide_Down") + 0.05f);
            Assert.True(down);
            Assert.Equal(0f, visual.localPosition.Y, 3);
            Assert.Equal(1f, visual.localScale.Y, 3);
            Assert.Equal(new System.Numerics.Vector3(5, 0, 5), go.transform.position);
        }
    }

    [Theory]
    [InlineData("Item_Gold", "throw up gold")]
    [InlineData("Item_GoldBar", "gold bar get")]
    [InlineData("Item_Key", "Item_Key_Get_01")]
    [InlineData("Item_SpeedUp", "throw up_MoveSpeed item")]
    [InlineData("Item_HammerTime", "throw up_AttackSpeed item")]
    public void PickupsIdleThenPlayTheirPickupClipEndingInEndEvent(string item, string clip)
    {
        var (k, _) = Registered();
        var go = EngineObject.Instantiate(Resources.Load(ModelTemplates.ItemPath + item));
        Assert.True(go.GetComponent<Collider>().isTrigger);
        var player = go.GetComponent<ClipPlayer>();
        // The idle clip runs from the moment the pickup exists, without a call to Play.
        Assert.True(player.IsPlayingClip("Item_Idle"));
        var keys = new List<string>();
        // Listens before the pickup clip starts, so none of its keys can be missed.
        player.EventRaised += (c, e) => keys.Add(c + ":" + e.key);
        bool ended = false;
        Assert.True(player.Play(clip, () => ended = true));
        k.Run(player.Length(clip) + 0.05f);
        Assert.True(ended);
        // The whole list is compared, so EndEvent must come once and no other key may be raised.
        // The end callback still runs, because nothing destroys the object here.
        Assert.Equal(new[] { clip + ":EndEvent" }, keys);
    }

    [Fact]
    public void TheOtherPathsTheGameLoadsAreRegistered()
    {
        var (_, paths) = Registered();
        // Paths that the tables do not list, so a missing or renamed file would not be noticed by
        // the tests above.
        foreach (var p in new[] { "Prefab/Item/Item_Liquid", "Prefab/Item/Item_StepLiquid", "Prefab/Item/PlayerFindZone",
                     "Prefab/Effect/Emotion_Question", "Prefab/Effect/Emotion_Exclamation", "Prefab/Effect/SmileEffect" })
            Assert.Contains(p, paths);
        var (k2, _) = Registered();
        var smile = EngineObject.Instantiate(Resources.Load("Prefab/Effect/SmileEffect"));
        Assert.True(smile.transform.childCount >= 2, "the smile comes in variants, one per child");
    }
}

/*
 * Checks reading JSON model files and building objects from them. Each test writes small files
 * into a temporary content folder, loads them through a ModelLoader by a path such as Test/Kid,
 * and either expects a ContentError or builds the result with ModelBuilder inside the kit's scene.
 * xUnit creates the class anew for each test case, so the constructor and Dispose make and remove
 * one folder per case.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;

namespace PropHide.Tests.Animation;

public sealed class ModelLoaderTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run side by side, or folders left from earlier runs, from
    /// sharing files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "prophide-models-" + Guid.NewGuid().ToString("N"));

    public ModelLoaderTests() => Directory.CreateDirectory(Path.Combine(_root, "Models", "Test"));

    /// <summary>
    /// A file still in use can make the delete fail; that leaves a folder behind but must not fail
    /// the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    /// <summary>
    /// The file name becomes the last part of the model path: Write("Kid", ...) is loaded as
    /// Test/Kid.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, "Models", "Test", name + ".json"), json);

    /// <summary>
    /// Registers the humanoid poses first, since a model's animator section is checked against
    /// known pose libraries and states. The shared clips are those a model may name under
    /// clips.use.
    /// </summary>
    private ModelLoader Loader(params AnimationClip[] shared)
    {
        var resources = new ResourceLibrary(_root);
        HumanoidPoses.Register(resources);
        return new(resources, shared);
    }

    /// <summary>
    /// The parent for the extending models below. It has a colour that is overridden and one that
    /// is not, a scale given as a single number, and nested data, so inheritance can be checked for
    /// each.
    /// </summary>
    private const string Base = """
        { "palette": { "main": "#FF0000", "skin": [1, 0.5, 0] },
          "tag": "Player",
          "animator": { "node": "Model", "default": "Run" },
          "parts": [ { "name": "Model", "children": [
              { "name": "Head", "children": [ { "name": "HeadMesh", "mesh": "sphere", "scale": 1.4, "color": "$skin" } ] },
              { "name": "Body", "mesh": "capsule", "position": [0, 1, 0], "color": "$main" } ] } ],
          "data": { "agentRadius": 0.66, "AISeek": { "viewRadius": 11 } } }
        """;

    // (file text, expected fragments of the message: file, object path, what is wrong)
    public static IEnumerable<object[]> BrokenModels => new[]
    {
        new object[] { "{ \"parts\": [ { \"name\": \"A\", } ", new[] { "Models/Test/Bad.json", "line", "not valid JSON" } },
        new object[] { "{ \"parts\": [ { \"name\": \"A\", \"mesh\": \"teapot\" } ] }", new[] { "Models/Test/Bad.json", "parts[0].mesh", "teapot" } },
        new object[] { "{ \"parts\": [ { \"children\": [ { \"scale\": [1, 2] } ] } ] }", new[] { "parts[0].children[0].scale", "[x, y, z]" } },
        new object[] { "{ \"parts\": [ { \"colour\": \"#FFFFFF\" } ] }", new[] { "parts[0].colour", "unknown part member" } },
        new object[] { "{ \"parts\": [ { \"color\": \"$nope\" } ] }", new[] { "parts[0].color", "palette has no colour \"nope\"" } },
        new object[] { "{ \"parts\": [ { \"color\": \"#12345\" } ] }", new[] { "parts[0].color", "#RRGGBB" } },
        new object[] { "{ \"prats\": [] }", new[] { "prats", "unknown model member" } },
        new object[] { "{ \"layer\": \"Lava\" }", new[] { "layer", "unknown layer" } },
        new object[] { "{ \"animator\": { \"poses\": \"Robot\" } }", new[] { "animator.poses", "Robot", "known: Humanoid" } },
        new object[] { "{ \"extends\": \"Test/Missing\" }", new[] { "extends", "Test/Missing" } },
        new object[] { "{ \"extends\": \"../../etc/passwd\" }", new[] { "extends", "not a model path" } },
        new object[] { "{ \"extends\": \"Test/Base\", \"add\": [ { \"parent\": \"Tail\", \"name\": \"X\" } ] }", new[] { "add[0].parent", "Tail" } },
        new object[] { "{ \"extends\": \"Test/Base\", \"set\": { \"Wing\": { \"scale\": 2 } } }", new[] { "set.Wing", "no part named" } },
        new object[] { "{ \"animator\": { \"default\": \"Moonwalk\" } }", new[] { "animator.default", "Moonwalk" } },
        new object[] { "{ \"animator\": { \"node\": \"Model\" } }", new[] { "animator.node", "Model" } },
        new object[] { "{ \"clips\": { \"use\": [ \"Hide_Sideways\" ] } }", new[] { "clips.use[0]", "Hide_Sideways" } },
        new object[] { "{ \"clips\": { \"define\": { \"Pop\": { \"length\": 1, \"tracks\": [ { \"property\": \"posY\", \"keys\": [[0.5, 1], [0.2, 0]] } ] } } } }", new[] { "clips.define.Pop.tracks[0].keys[1]", "time order" } },
        new object[] { "{ \"clips\": { \"define\": { \"Pop\": { \"length\": 1, \"tracks\": [ { \"property\": \"wobble\", \"keys\": [[0, 1]] } ] } } } }", new[] { "clips.define.Pop.tracks[0].property", "wobble" } },
        new object[] { "{ \"clips\": { \"define\": { \"Pop\": { \"tracks\": [] } } } }", new[] { "clips.define.Pop", "length" } },
        new object[] { "{ \"clips\": { \"define\": { \"Pop\": { \"length\": 1, \"events\": [ { \"time\": 2, \"key\": \"End\" } ] } } } }", new[] { "clips.define.Pop.events[0].time", "within the clip" } },
        new object[] { "{ \"collider\": { \"kind\": \"cylinder\" } }", new[] { "collider.kind", "cylinder" } },
    };

    /// <summary>
    /// Each row must fail with a message that leads to the mistake. A two-number scale on the first
    /// child of the first part, for instance, is reported at parts[0].children[0].scale. Text that
    /// is not JSON has no such path, so the line is expected instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenModels))]
    public void BrokenModelFilesNameTheFileAndThePlace(string json, string[] expected)
    {
        // Some rows extend Test/Base, so it must exist; otherwise they would fail for a missing
        // parent and not for the mistake they hold.
        Write("Base", Base);
        Write("Bad", json);
        var e = Assert.Throws<ContentError>(() => Loader().Load("Test/Bad"));
        // Checks fragments and not the whole text, so the wording may change as long as file,
        // place and cause stay in it.
        foreach (var part in expected) Assert.Contains(part, e.Message);
    }

    [Fact]
    public void ModelsExtendingEachOtherInACircleAreRefused()
    {
        // A needs B and B needs A, so the loader has to notice that it is back at a model it is
        // still reading, or it would never finish.
        Write("A", "{ \"extends\": \"Test/B\" }");
        Write("B", "{ \"extends\": \"Test/A\" }");
        var e = Assert.Throws<ContentError>(() => Loader().Load("Test/A"));
        Assert.Contains("circle", e.Message);
    }

    [Fact]
    public void ExtendedModelBuildsWithItsOwnColoursAddedPartsAndChanges()
    {
        Write("Base", Base);
        Write("Kid", """
            { "extends": "Test/Base", "palette": { "main": "#0000FF" },
              "add": [ { "parent": "Head", "name": "Hat", "mesh": "cone", "position": [0, 1, 0], "color": "$main" } ],
              "set": { "HeadMesh": { "scale": [2, 1, 1] } },
              "collider": { "kind": "sphere", "center": [0, 1, 0], "radius": 0.8, "trigger": true },
              "outline": { "color": "#00FF00", "width": 3 },
              "data": { "agentRadius": 0.5 } }
            """);
        var d = Loader().Load("Test/Kid");
        // The kit makes its scene current before the builder creates any objects.
        var k = new AnimTestKit();
        var root = ModelBuilder.Build(d);

        // The root is named after the model's own file, while the tag comes down from the parent.
        Assert.Equal("Kid", root.name);
        Assert.Equal("Player", root.tag);
        var body = root.transform.FindDeep("Body").GetComponent<MeshRenderer>();
        Assert.Equal(MeshKind.Capsule, body.mesh);
        // Body is defined in Base with $main, yet turns blue: the names are looked up in the
        // merged palette, where Kid's main has replaced the red. Skin is not overridden and keeps
        // its value.
        Assert.Equal(new Color(0, 0, 1), body.material.color);
        Assert.Equal(new Color(1, 0.5f, 0), root.transform.FindDeep("HeadMesh").GetComponent<MeshRenderer>().material.color);
        // The set entry replaces the inherited scale of 1.4 outright and does not multiply it.
        Assert.Equal(new Vector3(2, 1, 1), root.transform.FindDeep("HeadMesh").localScale);
        var hat = root.transform.FindDeep("Hat");
        Assert.Equal("Head", hat.parent.name);
        Assert.Equal(new Color(0, 0, 1), hat.GetComponent<MeshRenderer>().material.color);

        var col = root.GetComponent<SphereCollider>();
        Assert.True(col.isTrigger);
        Assert.Equal(0.8f, col.radius);
        // The outline is set up from the file but starts switched off.
        Assert.False(root.GetComponent<Outline>().enabled);
        var a = root.transform.FindDeep("Model").GetComponent<Animator>();
        Assert.Equal("Run", a.CurrentState);

        var info = root.GetComponent<ModelInfo>();
        // Data is merged member by member: agentRadius is Kid's 0.5, while AISeek is still there
        // from Base with its 11.
        Assert.Equal(0.5f, info.GetFloat("agentRadius"));
        Assert.Equal(11, info.GetElement("AISeek").GetProperty("viewRadius").GetInt32());

        // The base model itself is untouched by what its child changed.
        var baseRoot = ModelBuilder.Build(Loader().Load("Test/Base"));
        // Adding the hat and changing the palette must not have leaked into the parent.
        Assert.Null(baseRoot.transform.FindDeep("Hat"));
        Assert.Equal(new Color(1, 0, 0), baseRoot.transform.FindDeep("Body").GetComponent<MeshRenderer>().material.color);
    }

    [Fact]
    public void SharedAndOwnClipsGoOnTheClipPlayerAndInactivePartsStayAsleep()
    {
        // It needs no tracks, because the test only asks whether the clip reaches the player.
        var shared = new AnimationClip("Hide_Up", 0.3f, false, Array.Empty<ClipTrack>());
        Write("Prop", """
            { "clips": { "use": [ "Hide_Up" ], "default": "Spin",
                "define": { "Spin": { "length": 1, "loop": true, "tracks": [ { "path": "Visual", "property": "rotY", "keys": [[0, 0], [1, 360, "linear"]] } ] } } },
              "parts": [ { "name": "Visual", "children": [ { "name": "Lid", "mesh": "cube", "active": false } ] } ] }
            """);
        var k = new AnimTestKit();
        var root = ModelBuilder.Build(Loader(shared).Load("Test/Prop"));
        var p = root.GetComponent<ClipPlayer>();
        Assert.True(p.HasClip("Hide_Up"));
        // The default clip is already playing when Build returns, before any frame has run.
        Assert.True(p.IsPlayingClip("Spin"));
        Assert.False(root.transform.FindDeep("Lid").gameObject.activeSelf);
        // A quarter of a one-second linear turn is 90 degrees. A frame is worth 6 degrees, so the
        // range below leaves room for being one frame off.
        k.Run(0.25f);
        Assert.InRange(root.transform.Find("Visual").localEulerAngles.Y, 80f, 100f);
    }
}

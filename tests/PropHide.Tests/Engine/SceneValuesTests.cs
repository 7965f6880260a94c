/*
 * Checks how SceneValues.Apply fills an object's fields from a JSON object, matching members to
 * fields by name. Owner is a sample target with one field for each kind of value tried here, and
 * the scene's Resources turn a template name into the registered Template. Good input must arrive
 * converted, while bad input must raise a ContentError that names both the content file and the
 * offending value.
 */
using System.Numerics;
using System.Text.Json;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class SceneValuesTests
{
    private enum Mode { Off, On }

    private class Owner
    {
        public int m_count;
        public float speed;
        /// <summary>
        /// Private on purpose, with the property only for reading it back: Apply has to reach
        /// fields that are not public.
        /// </summary>
        private bool hidden;
        public bool Hidden => hidden;
        public Vector3 spot;
        public Color tint;
        public Mode mode;
        public List<int> numbers = new();
        public Template template;
        public Curve ease;
    }

    [Fact]
    public void FillsFieldsByNameIncludingPrivateListsColoursAndTemplates()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var t = new Template("Prefab/Thing", () => new GameObject("thing"));
        // The template must be registered before Apply runs, since the JSON holds only its name.
        scene.Resources.Register("Prefab/Thing", t);
        var json = JsonDocument.Parse("""
            {"m_count": 3, "speed": 1.5, "hidden": true, "spot": [1,2,3], "tint": "#FF000080",
             "mode": "On", "numbers": [4,5], "template": "Prefab/Thing", "ease": [0, 0, 2, 10], "// note": "ignored"}
            """).RootElement;
        var o = new Owner();
        SceneValues.Apply(o, json, "test.json", scene.Resources);
        Assert.Equal(3, o.m_count);
        Assert.Equal(1.5f, o.speed);
        Assert.True(o.Hidden);
        Assert.Equal(new Vector3(1, 2, 3), o.spot);
        Assert.Equal(1f, o.tint.r);
        // The last two hex digits of the tint are alpha: 80 is 128, giving 128/255 or about 0.502.
        Assert.Equal(128 / 255f, o.tint.a, 3);
        Assert.Equal(Mode.On, o.mode);
        Assert.Equal(new[] { 4, 5 }, o.numbers);
        Assert.Same(t, o.template);
        Assert.Equal(0f, o.ease.Evaluate(0f), 3);
        // The four numbers of ease are two pairs of time and value, (0, 0) and (2, 10). Three
        // numbers leave a pair incomplete and are refused in the test below.
        Assert.Equal(10f, o.ease.Evaluate(2f), 3);
        Assert.InRange(o.ease.Evaluate(1f), 0.1f, 9.9f);
    }

    [Theory]
    [InlineData("{\"nope\": 1}", "nope")]
    [InlineData("{\"m_count\": \"x\"}", "m_count")]
    [InlineData("{\"spot\": [1,2]}", "spot")]
    [InlineData("{\"template\": \"Prefab/Missing\"}", "Prefab/Missing")]
    [InlineData("{\"ease\": [0, 0, 1]}", "ease")]
    public void BadValuesNameTheFileAndTheValue(string text, string named)
    {
        var scene = new Scene();
        Scene.Current = scene;
        var e = Assert.Throws<ContentError>(() => SceneValues.Apply(new Owner(), JsonDocument.Parse(text).RootElement, "content/Scene/Owner.json", scene.Resources));
        Assert.Contains("content/Scene/Owner.json", e.Message);
        Assert.Contains(named, e.Message);
    }
}

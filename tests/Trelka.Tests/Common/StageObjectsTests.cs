/*
 * Checks that lookups through StageObjects never hand back a remembered object that has stopped
 * matching. One object after another is found successfully and then renamed, deactivated,
 * destroyed or left behind in an old runtime, and the same lookup is repeated.
 */
using Trelka.Common;
using Trelka.Engine;

namespace Trelka.Tests.Common;

[Collection("System")]
public sealed class StageObjectsTests
{
    /// <summary>
    /// Private to this class, so no component from elsewhere can satisfy the search by type.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void A_kept_object_is_given_only_while_it_is_the_one_a_search_would_find()
    {
        var host = new HeadlessHost();
        var first = new SceneObject("PinsGroup");
        Assert.Same(first, StageObjects.Find("PinsGroup"));

        first.name = "renamed";
        Assert.Null(StageObjects.Find("PinsGroup"));

        var second = new SceneObject("PinsGroup");
        Assert.Same(second, StageObjects.Find("PinsGroup"));
        second.SetActive(false);
        Assert.Null(StageObjects.Find("PinsGroup"));
        second.SetActive(true);
        EngineObject.Destroy(second);
        // The step lets the destruction be carried out before the name is searched again.
        host.Step();
        Assert.Null(StageObjects.Find("PinsGroup"));

        var marker = new SceneObject("m").AddComponent<Marker>();
        Assert.Same(marker, StageObjects.First<Marker>());
        // A new runtime holds none of the old one's objects.
        _ = new HeadlessHost();
        Assert.Null(StageObjects.First<Marker>());
        var third = new SceneObject("PinsGroup");
        Assert.Same(third, StageObjects.Find("PinsGroup"));
    }
}

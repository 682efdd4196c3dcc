/*
 * Pins the JSON form of the scene records and checks what a copied scene shares with its source.
 * The theory feeds freshly made records through PlainJson.ToJson and compares the whole string, so
 * a renamed, moved, added or dropped member fails it. The fact builds a filled SceneDescription,
 * copies it, changes the source and then reads the copy.
 */
using Trelka.Engine;
using Trelka.Scenes;

namespace Trelka.Tests.Scenes;

/// <summary>The file form of the scene record and its parts: member names and order are what stored files hold.</summary>
public sealed class SceneRecordTests
{
    /// <summary>
    /// Each row pairs a record holding its default values with its exact text. Spelling and case
    /// count: the scene writes cameraPos, a bookmark CameraPos. Rotations show w as 0 because a
    /// default quaternion is all zeros, not the identity. The prop row adds one child so that the
    /// child's form is covered too. bgTexture2D is absent from the bgImageData text, so the live
    /// texture must stay out of the JSON.
    /// </summary>
    public static TheoryData<object, string> EmptyRecords => new()
    {
        {
            new SceneDescription(),
            "{\"sceneName\":\"\",\"sceneNumber\":0,\"lights\":[],\"cameraPos\":{\"x\":0,\"y\":0,\"z\":0},\"manneqiuns\":[],\"props\":[],\"cameraBookMarks\":[],"
            + "\"modelContainerRot\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0},\"modelContainerPos\":{\"x\":0,\"y\":0,\"z\":0},\"bgImageData\":{\"widthHeight\":{\"x\":0,\"y\":0},"
            + "\"textureFormat\":0,\"scaling\":{\"x\":0,\"y\":0,\"z\":0},\"offset\":{\"x\":0,\"y\":0,\"z\":0},\"color\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0},"
            + "\"bgImageIsActive\":false,\"bgTextureBytes\":[]}}"
        },
        {
            new LightData(),
            "{\"intensity\":0,\"localRot\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0},\"localPos\":{\"x\":0,\"y\":0,\"z\":0},\"lightType\":0,\"lightRange\":0,\"boundToCamera\":false,"
            + "\"lightColor\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0},\"ambientColor\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}}"
        },
        {
            new PropData { propChildTramsforms = [new PropChildTramsform()] },
            "{\"propName\":\"\",\"propParent\":\"\",\"propLastParent\":\"\",\"propMannequinId\":0,\"propMaterialID\":0,\"propColor\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0},"
            + "\"isMagnetic\":false,\"propPosition\":{\"x\":0,\"y\":0,\"z\":0},\"propRotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0},\"propScale\":{\"x\":0,\"y\":0,\"z\":0},"
            + "\"propFlexStatus\":0,\"propChildTramsforms\":[{\"index\":0,\"childPosition\":{\"x\":0,\"y\":0,\"z\":0},\"childRotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0},"
            + "\"childScale\":{\"x\":0,\"y\":0,\"z\":0}}]}"
        },
        {
            new CameraBookMark(),
            "{\"CameraPos\":{\"x\":0,\"y\":0,\"z\":0},\"CameraFovSlider\":0,\"WorldPos\":{\"x\":0,\"y\":0,\"z\":0},\"WorldRotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0},\"Booked\":false}"
        },
    };

    [Theory]
    [MemberData(nameof(EmptyRecords))]
    public void Records_write_their_members_by_name_in_declaration_order(object record, string json) =>
        Assert.Equal(json, PlainJson.ToJson(record));

    [Fact]
    public void A_copy_shares_no_list_with_its_source_but_keeps_the_picture()
    {
        var source = new SceneDescription { sceneName = "s" };
        source.cameraBookMarks.Add(new CameraBookMark(new(1f, 2f, 3f), 0.5f, default, System.Numerics.Quaternion.Identity, true));
        source.manneqiuns.Add(new Trelka.Mannequin.StoredManneuqin { storedMannequinName = "manCont_Adam_1" });
        source.bgImageData.bgTextureBytes = [1, 2, 3];
        source.bgImageData.bgTexture2D = new Texture2D(1, 1);

        var copy = source.Copy();
        // The source's elements are changed only after the copy. Copying the lists but sharing
        // their elements would let these edits show through and fail the checks below.
        source.cameraBookMarks[0].Booked = false;
        source.manneqiuns[0].storedMannequinName = "changed";

        Assert.True(copy.cameraBookMarks[0].Booked);
        Assert.Equal("manCont_Adam_1", copy.manneqiuns[0].storedMannequinName);
        // The texture must be the very same object, while the bytes are compared by content only,
        // so this holds whether or not the array is shared.
        Assert.Same(source.bgImageData.bgTexture2D, copy.bgImageData.bgTexture2D);
        Assert.Equal(source.bgImageData.bgTextureBytes, copy.bgImageData.bgTextureBytes);
    }
}

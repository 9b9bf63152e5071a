/*
 * Supplies the atlas and skeleton that the skeleton tests share, as text constants parsed on
 * demand. Data parses the JSON and resolves its attachments against a fresh result of Atlas, so
 * calls do not share parsed objects. The numbers in both texts are tied to expected values in the
 * tests, and changing one means working those out again.
 */
namespace Engine.Tests;

/// <summary>A small rig with hand-checkable numbers: an arm of two bones, a region and a deformed mesh.</summary>
static class SkeletonFixture
{
    // Region "b" is packed turned: 20 × 10 image pixels stored as 10 × 20 at (40, 0), trimmed from 24 × 14.
    public const string AtlasText = """
        # two regions on one page
        page rig.png
        size 100 100
        region a
          xy 0 0
          size 20 10
        region b
          xy 40 0
          size 20 10
          rotate true
          orig 24 14
          offset 2 1
        region tri
          xy 0 50
          size 40 40
        """;

    // Lengths are written doubled and read at scale 0.5.
    public const string Json = """
        {
          "skeleton": { "name": "rig" },
          "bones": [
            { "name": "root", "x": 20, "rotation": 90 },
            { "name": "arm", "parent": "root", "x": 10 },
            { "name": "hand", "parent": "arm", "x": 8 }
          ],
          "slots": [
            { "name": "body", "bone": "root", "attachment": "a" },
            { "name": "skinOnly", "bone": "arm", "attachment": "red" },
            { "name": "cloth", "bone": "hand", "color": "ff000080", "attachment": "tri" },
            { "name": "empty", "bone": "hand" }
          ],
          "skins": {
            "default": {
              "body": { "a": { "width": 40, "height": 20 } },
              "cloth": { "tri": { "type": "mesh", "vertices": [0, 0, 20, 0, 0, 20], "uvs": [0, 1, 1, 1, 0, 0], "triangles": [0, 1, 2] } }
            },
            "red": {
              "skinOnly": { "red": { "path": "a", "width": 10, "height": 10 } }
            }
          },
          "animations": {
            "swing": {
              "bones": {
                "root": {
                  "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 1, "x": 100, "y": 0 } ],
                  "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 3, "y": 1 } ]
                },
                "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] }
              },
              "deform": {
                "default": {
                  "cloth": { "tri": [ { "time": 0 }, { "time": 1, "offset": 2, "vertices": [8, 4] } ] }
                }
              }
            },
            "still": { "bones": { "arm": { "rotate": [ { "time": 2, "angle": 10 } ] } } }
          }
        }
        """;

    /// <summary>
    /// The type is written with its namespace because the plain name means this method inside the
    /// class. An atlas from here is a different object from the one inside Data, even though the
    /// contents match.
    /// </summary>
    public static Atlas Atlas() => Engine.Atlas.Parse(AtlasText, null, "rig.atlas.txt");

    /// <summary>
    /// The scale applies to lengths only: at 0.5 the root's x of 20 loads as 10 and the arm's 10 as
    /// 5, while the 90 degree rotation and the scale keys stay as written. The file name is only a
    /// label, as the text comes from the constant.
    /// </summary>
    public static SkeletonData Data(float scale = 0.5f) => SkeletonData.FromJson(Json, [Atlas()], scale, "rig.json");
}

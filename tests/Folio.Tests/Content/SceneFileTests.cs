/*
 * Checks what valid content turns into: objects, components, references, events and assets. The
 * first test loads one large scene, compares the text written back from it, and then looks at the
 * live objects and fires their events. The second places two copies of one prefab, one with
 * overrides and one without, and compares them to show what is shared and what belongs to each
 * copy. Both write their files first and then load by scene name through a HeadlessHost, so the
 * scene list must be in place as well.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Tests.Content;

public sealed class SceneFileTests : IDisposable
{
    // Written exactly as the writer writes it, so reading and writing back must give the same text.
    private const string HeartScene = """
        {
          "format": 1,
          "assets": [
            "data/menu.json",
            "sprites/heart.png"
          ],
          "objects": [
            {
              "name": "Canvas",
              "tag": "UI",
              "layer": 5,
              "transform": {
                "position": [0, 1.5, -2],
                "rotation": [0, 90, 0],
                "scale": [2, 2, 2]
              },
              "components": [
                {
                  "type": "Switch",
                  "fields": {
                    "presses": 3
                  }
                }
              ],
              "children": [
                {
                  "name": "Item"
                },
                {
                  "id": "2",
                  "name": "Item",
                  "active": false,
                  "components": [
                    {
                      "type": "Switch",
                      "enabled": false
                    }
                  ]
                },
                {
                  "name": "Panel",
                  "components": [
                    {
                      "type": "Blinker",
                      "fields": {
                        "delay": 0.25,
                        "count": 7,
                        "weight": 0.125,
                        "loop": true,
                        "label": "Heart – chambers",
                        "pace": "Fast",
                        "size": [640, 480],
                        "offset": [1, -2, 3.5],
                        "tint": [1, 0.5, 0, 1],
                        "turn": [0, 45, 0],
                        "steps": [1, 2, 3],
                        "words": [
                          "atrium",
                          "ventricle"
                        ],
                        "target": "Canvas",
                        "anchor": "@2",
                        "other": "Canvas#Switch",
                        "group": [
                          "Canvas/Item",
                          "@2"
                        ],
                        "stages": [
                          {
                            "name": "fill",
                            "focus": "Canvas/Panel"
                          },
                          {
                            "name": "pump",
                            "seconds": 2.5
                          }
                        ],
                        "onDone": [
                          {
                            "target": "Canvas",
                            "component": "Switch",
                            "method": "Press"
                          },
                          {
                            "target": "Canvas",
                            "component": "Switch",
                            "method": "Add",
                            "argument": 10
                          }
                        ],
                        "onCount": [
                          {
                            "target": "@2",
                            "component": "Switch",
                            "method": "Add",
                            "passValue": true
                          }
                        ],
                        "picture": "sprites/heart.png",
                        "menu": "data/menu.json",
                        "hidden": 4
                      }
                    }
                  ]
                }
              ]
            }
          ]
        }

        """;

    /// <summary>
    /// Laid out as the writer prints it, because the test compares the text exactly. "Lungs" gives
    /// neither size nor icon, so those stay at their defaults and must be left out again when the
    /// data is written.
    /// </summary>
    private const string MenuData = """
        {
          "format": 1,
          "assets": [
            "sprites/heart.png"
          ],
          "type": "Menu",
          "fields": {
            "title": "Life sciences",
            "topics": [
              {
                "name": "Heart",
                "size": [2, 1],
                "icon": "sprites/heart.png"
              },
              {
                "name": "Lungs"
              }
            ]
          }
        }

        """;

    private readonly ContentFolder folder = new();

    [Fact]
    public void A_scene_reads_into_objects_with_references_events_and_assets_and_writes_back_the_same()
    {
        // The scene names the picture directly and also through the menu, so all three files must
        // exist, and the list entry ties the name "heart" to the scene file.
        folder.WritePng("sprites/heart.png", 2, 3).Write("data/menu.json", MenuData).Write("scenes/heart.json", HeartScene)
            .WriteSceneList([("heart", "scenes/heart.json")]);
        using var host = new HeadlessHost(new ContentSceneSource(folder.Library));

        var scene = host.Scenes.LoadScene("heart")!;

        // Has to run before the events below are invoked: they change the presses of two switches,
        // and the written text would no longer match.
        Assert.Equal(HeartScene, new ContentWriter(folder.Library).WriteScene(scene));
        var canvas = Assert.Single(scene.GetRootObjects());
        var (item, hiddenItem, panel) = (canvas.Transform.GetChild(0).SceneObject, canvas.Transform.GetChild(1).SceneObject, canvas.Transform.GetChild(2).SceneObject);
        Assert.Equal(("UI", 5, new Vector3(0, 1.5f, -2)), (canvas.Tag, canvas.Layer, canvas.Transform.LocalPosition));
        Assert.False(hiddenItem.ActiveSelf);
        var blinker = panel.GetComponent<Blinker>()!;
        Assert.Same(canvas, blinker.target);
        Assert.Same(hiddenItem.Transform, blinker.anchor);
        Assert.Same(canvas.GetComponent<Switch>(), blinker.other);
        Assert.Equal([item, hiddenItem], blinker.group!);
        // A reference inside a nested record is resolved too, even though it points to the object
        // that holds the record.
        Assert.Same(panel, blinker.stages![0].focus);
        Assert.Equal((Pace.Fast, 4f), (blinker.pace, blinker.Hidden));

        // Without a value, the event calls Press and then Add with its stored argument of 10. The
        // switch starts at 3 from the file, so it ends at 3 + 1 + 10 = 14.
        blinker.onDone.Invoke();
        // passValue hands the invoked 5 on to Add. The target's switch starts at 0 and ends at 5,
        // although its object is inactive and the component disabled.
        blinker.onCount.Invoke(5);
        Assert.Equal(3 + 1 + 10, canvas.GetComponent<Switch>()!.presses);
        Assert.Equal(5, hiddenItem.GetComponent<Switch>()!.presses);

        // Rows are kept bottom first: the image's top-left red pixel is on the last row.
        var picture = blinker.picture!;
        Assert.Equal((2, 3, "sprites/heart.png"), (picture.Width, picture.Height, picture.Name));
        // The image is 3 pixels high, so the top row of the file is y = 2 here and y = 0 is the
        // bottom row, which is all blue.
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), picture.GetPixel(0, 2));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), picture.GetPixel(0, 0));
        var menu = blinker.menu!;
        // Scene and menu list the same picture in their own asset tables but must get one shared
        // instance.
        Assert.Same(picture, menu.topics[0].icon);
        Assert.Same(menu, folder.Library.Load<Menu>("data/menu.json"));
        Assert.Same(folder.Library, host.Engine.Content);
        // One picture and one menu: an asset reached by two routes is counted once.
        Assert.Equal(2, host.Engine.Assets.Count);
        Assert.Equal(MenuData, new ContentWriter(folder.Library).WriteData(menu));
    }

    [Fact]
    public void Prefab_copies_take_their_overrides_and_keep_their_own_references()
    {
        // "Button" as a target is the prefab's own root, named from inside the prefab. The steps
        // array is there to show whether copies share it.
        folder.Write("prefabs/button.json", """
            {
              "format": 1,
              "object": {
                "name": "Button",
                "transform": { "position": [0, 0, 1] },
                "components": [ { "type": "Switch" } ],
                "children": [
                  { "name": "Label", "components": [ { "type": "Blinker", "fields": { "label": "?", "target": "Button", "steps": [1] } } ] }
                ]
              }
            }
            """);
        // An override without a path applies to the prefab's root, and one with a path to the
        // object below it, here "Label". The last entry has no overrides, so it shows the prefab's
        // own values beside the changed copy.
        folder.Write("scenes/menu.json", """
            {
              "format": 1,
              "assets": [ "prefabs/button.json" ],
              "objects": [
                { "name": "Lesson", "components": [ { "type": "Switch" } ] },
                {
                  "prefab": "prefabs/button.json",
                  "name": "Play",
                  "overrides": [
                    { "transform": { "position": [5, 0, 0] } },
                    { "path": "Label", "component": "Blinker", "fields": { "label": "Play", "tint": "#FF800040", "other": "Lesson#Switch" } },
                    { "component": "Switch", "enabled": false }
                  ],
                  "children": [ { "name": "Badge" } ]
                },
                { "prefab": "prefabs/button.json" }
              ]
            }
            """).WriteSceneList([("menu", "scenes/menu.json")]);
        using var host = new HeadlessHost(new ContentSceneSource(folder.Library));

        var scene = host.Scenes.LoadScene("menu")!;

        var roots = scene.GetRootObjects();
        // The first copy takes the name given in the scene, the second keeps the one from the
        // prefab.
        Assert.Equal(["Lesson", "Play", "Button"], roots.Select(r => r.Name));
        var (lesson, play, plain) = (roots[0], roots[1], roots[2]);
        // Children from the prefab come first, and those added by the scene follow.
        Assert.Equal(["Label", "Badge"], play.Transform.GetChildren().Select(c => c.SceneObject.Name));
        // The override replaces the whole position (0, 0, 1) with (5, 0, 0); it isn't added to it.
        Assert.Equal((new Vector3(5, 0, 0), new Vector3(0, 0, 1)), (play.Transform.LocalPosition, plain.Transform.LocalPosition));
        Assert.Equal((false, true), (play.GetComponent<Switch>()!.Enabled, plain.GetComponent<Switch>()!.Enabled));
        var (playLabel, plainLabel) = (play.Transform.Find("Label")!.SceneObject.GetComponent<Blinker>()!, plain.Transform.Find("Label")!.SceneObject.GetComponent<Blinker>()!);
        Assert.Equal(("Play", "?"), (playLabel.label, plainLabel.label));
        // The colour text is read as pairs of hex digits for red, green, blue and alpha: FF, 80,
        // 00, 40 are 255, 128, 0, 64, each divided by 255.
        Assert.Equal(new Vector4(255, 128, 0, 64) / 255f, playLabel.tint);
        // The prefab says "Button" but this copy is called "Play", so the reference must follow
        // the copy's own root and not search the scene by name. A search would find the other
        // copy, which is still called "Button".
        Assert.Same(play, playLabel.target);
        Assert.Same(plain, plainLabel.target);
        // An override belongs to the scene file, so its references are looked up among the scene's
        // objects and can reach "Lesson", which the prefab knows nothing about.
        Assert.Same(lesson.GetComponent<Switch>(), playLabel.other);
        Assert.Null(plainLabel.other);
        // Each copy needs its own array, or changing the steps of one button would change the
        // other.
        Assert.NotSame(playLabel.steps, plainLabel.steps);

        // The template is an object outside any scene, and its label points to the template's own
        // root, not to one of the copies made above.
        var template = folder.Library.LoadPrefab("prefabs/button.json");
        Assert.Null(template.Scene);
        Assert.Same(template, template.Transform.Find("Label")!.SceneObject.GetComponent<Blinker>()!.target);
    }

    public void Dispose() => folder.Dispose();
}

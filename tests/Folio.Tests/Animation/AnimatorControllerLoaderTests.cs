/*
 * Checks that AnimatorControllerLoader turns JSON into a controller that plays, and that bad
 * content fails with a ContentException giving the file, the JSON path and the problem. One test
 * runs a whole controller on an AnimationStage, a table of broken snippets covers the errors, and
 * the last test holds AnimatorControllerBuilder to the same kind of check. Load takes the JSON as
 * text; its second argument says where the text came from.
 */
using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Content;

namespace Folio.Tests.Animation;

public class AnimatorControllerLoaderTests
{
    /// <summary>
    /// Idle has no clip and waits for Start. Open leaves at exit time 1, which counts clip lengths,
    /// not seconds: the clip lasts 2 seconds, so its event at 1.95 still fires. Hold has no tracks,
    /// so the wall keeps the angle Open left it at.
    /// </summary>
    private const string Heart = """
        {
          "format": 1,
          "parameters": [
            { "name": "Start", "type": "bool" },
            { "name": "Reverse", "type": "bool", "default": false },
            { "name": "Reset", "type": "trigger" }
          ],
          "clips": [
            {
              "name": "Open", "length": 2, "wrap": "once",
              "tracks": [
                { "path": "FrontWall:euler", "interpolation": "smooth", "keys": [ { "t": 0, "v": [0, 0, 0] }, { "t": 2, "v": [0, 110, 0] } ] },
                { "path": "BloodPoor:active", "keys": [ { "t": 0, "v": false }, { "t": 1, "v": true } ] }
              ],
              "events": [
                { "time": 0, "method": "Alert", "text": "Started" },
                { "time": 1.95, "method": "Alert", "text": "Ended" }
              ]
            },
            { "name": "Hold", "length": 1, "wrap": "loop" }
          ],
          "states": [
            { "name": "Idle" },
            { "name": "Open", "clip": "Open" },
            { "name": "OpenHold", "clip": "Hold", "speed": 0.5 }
          ],
          "defaultState": "Idle",
          "transitions": [
            { "from": "Idle", "to": "Open", "conditions": [ { "parameter": "Start", "mode": "true" } ] },
            { "from": "Open", "to": "OpenHold", "exitTime": 1 },
            { "from": "any", "to": "Idle", "duration": 0.25, "conditions": [ { "parameter": "Reset", "mode": "triggered" } ] }
          ]
        }
        """;

    [Fact]
    public void A_controller_read_from_json_plays_its_clips_tracks_and_events()
    {
        var controller = AnimatorControllerLoader.Load(Heart, "content/animators/heart.json");
        using var stage = new AnimationStage();
        var log = stage.Model.AddComponent<EventLog>();
        var wall = stage.Child("FrontWall");
        var blood = stage.Child("BloodPoor");
        var animator = stage.Animate(controller);
        // One frame without Start shows that the default state holds until its condition is met.
        stage.Step();
        Assert.Equal("Idle", animator.CurrentState.Name);

        animator.SetBool("Start", true);
        // Five frames of 0.25 seconds: enough to reach BloodPoor's key at 1 second, too few to end
        // the clip.
        stage.Run(1.25);
        Assert.Equal("Open", animator.CurrentState.Name);
        Assert.True(blood.ActiveSelf);

        // By now the clip has run out. No frame lands on 1.95 seconds, so the last event fires
        // because a frame passes its time, and it must do so just once.
        stage.Run(1);
        Assert.Equal("OpenHold", animator.CurrentState.Name);
        Assert.Equal(["Started", "Ended"], log.Calls);
        AnimationStage.Near(new Vector3(0, 110, 0), wall.Transform.LocalEulerAngles, 1e-2f);
        // The name is taken from the path given to Load, without its folders and extension.
        Assert.Equal("heart", controller.Name);
        Assert.Equal(0.5f, animator.CurrentState.Speed);
    }

    /// <summary>
    /// Each row gives the JSON, the path expected and a piece of the message. Transitions naming a
    /// missing state still carry an exit time, or they would also break the rule that a transition
    /// needs a condition or an exit time. An unknown property is reported at its own path,
    /// $.states[0].speeed, a missing one at the object that lacks it, $.clips[0]. Key times must
    /// rise strictly, so a second key at 0.5 fails, and key and event times must lie within the
    /// clip's length.
    /// </summary>
    [Theory]
    [InlineData("{'states': [", "$.states[0]", "line 1")]
    [InlineData("{'states': [{'name': 'A', 'speeed': 2}]}", "$.states[0].speeed", "unknown property 'speeed'")]
    [InlineData("{'format': 2, 'states': [{'name': 'A'}]}", "$.format", "format 2")]
    [InlineData("{'states': []}", "$.states", "at least one state")]
    [InlineData("{'states': [{'name': 'A'}, {'name': 'A'}]}", "$.states[1].name", "already named 'A'")]
    [InlineData("{'states': [{'name': 'A', 'clip': 'Nope'}]}", "$.states[0].clip", "no clip named 'Nope'")]
    [InlineData("{'states': [{'name': 'A'}], 'defaultState': 'B'}", "$.defaultState", "no state named 'B'")]
    [InlineData("{'states': [{'name': 'A'}], 'transitions': [{'from': 'A', 'to': 'B', 'exitTime': 1}]}", "$.transitions[0].to", "no state named 'B'")]
    [InlineData("{'states': [{'name': 'A'}], 'transitions': [{'from': 'Z', 'to': 'A', 'exitTime': 1}]}", "$.transitions[0].from", "no state named 'Z'")]
    [InlineData("{'states': [{'name': 'A'}], 'transitions': [{'from': 'A', 'to': 'A'}]}", "$.transitions[0]", "needs a condition or an exit time")]
    [InlineData("{'states': [{'name': 'A'}], 'transitions': [{'from': 'A', 'to': 'A', 'exitTime': -1}]}", "$.transitions[0].exitTime", "0 or more")]
    [InlineData("{'states': [{'name': 'A'}], 'transitions': [{'from': 'A', 'to': 'A', 'conditions': [{'parameter': 'Go', 'mode': 'true'}]}]}", "$.transitions[0].conditions[0].parameter", "no parameter named 'Go'")]
    [InlineData("{'parameters': [{'name': 'Go', 'type': 'bool'}], 'states': [{'name': 'A'}], 'transitions': [{'from': 'A', 'to': 'A', 'conditions': [{'parameter': 'Go', 'mode': 'greater'}]}]}", "$.transitions[0].conditions[0].mode", "does not test a bool")]
    [InlineData("{'parameters': [{'name': 'N', 'type': 'int', 'default': 1.5}], 'states': [{'name': 'A'}]}", "$.parameters[0].default", "whole number")]
    [InlineData("{'parameters': [{'name': 'N', 'type': 'colour'}], 'states': [{'name': 'A'}]}", "$.parameters[0].type", "expected bool, float, int or trigger")]
    [InlineData("{'clips': [{'name': 'C', 'length': -2}], 'states': [{'name': 'A'}]}", "$.clips[0].length", "above 0")]
    [InlineData("{'clips': [{'name': 'C'}], 'states': [{'name': 'A'}]}", "$.clips[0]", "missing 'length'")]
    [InlineData("{'clips': [{'name': 'C', 'length': 1, 'wrap': 'bounce'}], 'states': [{'name': 'A'}]}", "$.clips[0].wrap", "expected once, loop, pingPong or clampForever")]
    [InlineData("{'clips': [{'name': 'C', 'length': 1, 'tracks': [{'path': 'Lid:', 'keys': [{'t': 0, 'v': 1}]}]}], 'states': [{'name': 'A'}]}", "$.clips[0].tracks[0].path", "no property")]
    [InlineData("{'clips': [{'name': 'C', 'length': 1, 'tracks': [{'path': 'Lid:position', 'keys': [{'t': 0, 'v': [1, 2]}]}]}], 'states': [{'name': 'A'}]}", "$.clips[0].tracks[0].keys[0].v", "3 numbers")]
    [InlineData("{'clips': [{'name': 'C', 'length': 1, 'tracks': [{'path': 'Lid:active', 'keys': [{'t': 0, 'v': 'yes'}]}]}], 'states': [{'name': 'A'}]}", "$.clips[0].tracks[0].keys[0].v", "a bool, a number or an array")]
    [InlineData("{'clips': [{'name': 'C', 'length': 1, 'tracks': [{'path': 'Lid:Dial.level', 'keys': [{'t': 0.5, 'v': 1}, {'t': 0.5, 'v': 2}]}]}], 'states': [{'name': 'A'}]}", "$.clips[0].tracks[0].keys[1].t", "does not come after")]
    [InlineData("{'clips': [{'name': 'C', 'length': 1, 'tracks': [{'path': 'Lid:Dial.level', 'keys': [{'t': 2, 'v': 1}]}]}], 'states': [{'name': 'A'}]}", "$.clips[0].tracks[0].keys[0].t", "outside the clip")]
    [InlineData("{'clips': [{'name': 'C', 'length': 1, 'tracks': [{'path': 'Lid:Dial.level', 'keys': [{'t': 0, 'v': 1}, {'t': 1, 'v': true}]}]}], 'states': [{'name': 'A'}]}", "$.clips[0].tracks[0].keys[1].v", "one number")]
    [InlineData("{'clips': [{'name': 'C', 'length': 1, 'events': [{'time': 1.5, 'method': 'Alert'}]}], 'states': [{'name': 'A'}]}", "$.clips[0].events[0].time", "outside the clip")]
    [InlineData("{'clips': [{'name': 'C', 'length': 1, 'events': [{'time': 0, 'method': 'Alert', 'text': 'x', 'int': 2}]}], 'states': [{'name': 'A'}]}", "$.clips[0].events[0]", "at most one argument")]
    public void Bad_content_names_the_file_the_json_path_and_the_problem(string json, string path, string problem)
    {
        // The rows use single quotes to stay readable in C#, and they become JSON's double quotes
        // here, so a row's JSON cannot hold a real apostrophe. The expected problem text is not
        // converted, as the messages themselves quote names with apostrophes.
        var e = Assert.Throws<ContentException>(() => AnimatorControllerLoader.Load(json.Replace('\'', '"'), "lessons/heart.json"));

        Assert.Equal("lessons/heart.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_code_builder_checks_like_the_loader()
    {
        // Transition accepts Opn although no state has that name; names are checked in Build, when
        // all states are known. This line stands outside Assert.Throws, so an exception thrown any
        // earlier would fail the test.
        var builder = new AnimatorControllerBuilder("Heart").Bool("Start").State("Idle").Transition("Idle", "Opn", When.True("Start"));

        var e = Assert.Throws<ContentException>(builder.Build);

        // The fault has the same path it would have in a JSON file; File carries the controller's
        // name, as the builder was given no file.
        Assert.Equal("$.transitions[0].to", e.JsonPath);
        Assert.Contains("Heart", e.File, StringComparison.Ordinal);
    }
}

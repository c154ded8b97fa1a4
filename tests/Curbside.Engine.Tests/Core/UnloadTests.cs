/*
 * Loads a scene full of running components, switches to an empty one and checks what is left. The
 * Busy components share one journal, which is cleared just before the switch, so its order is the
 * order in which the unload reached them. The runtime's renderer, light, sound and routine lists
 * are then checked for leftovers, with one kept object to show that the unload spares what it
 * should.
 */
using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Core;

/// <summary>A scene unloads in one pass; what a component sees is what destroying its object shows.</summary>
public class UnloadTests
{
    // Starts a routine and a repeating call that note when they run, and one more of each from OnRemoved.
    private sealed class Busy : Component
    {
        public List<string> Journal = [];
        public string Id = "";

        protected override void OnStarted()
        {
            StartRoutine(Tick("routine"));
            ScheduleRepeating(() => Journal.Add($"{Id}.call"), 0.1f, 0.1f, "tick");
        }

        protected override void OnDeactivated() => Journal.Add($"{Id}.deactivated");

        /// <summary>
        /// The call scheduled here has no delay and belongs to a component already being removed;
        /// if it ever ran, it would show up in the journal after the switch.
        /// </summary>
        protected override void OnRemoved()
        {
            Journal.Add($"{Id}.removed");
            Schedule(() => Journal.Add($"{Id}.late call"), 0f, "late");
        }

        private IEnumerator Tick(string what)
        {
            // The loop never ends by itself, so only the unload can stop it.
            while (true)
            {
                yield return null;
                Journal.Add($"{Id}.{what}");
            }
        }
    }

    [Fact]
    public void Unloading_calls_children_before_parents_empties_the_host_lists_and_stops_everything_of_the_old_scene()
    {
        var journal = new List<string>();
        using var rt = TestWorld.NewRuntime();
        rt.Scenes.Register("City", s =>
        {
            for (var b = 0; b < 3; b++)
            {
                var block = s.CreateObject($"block{b}");
                block.Add(new Busy { Journal = journal, Id = $"block{b}" });
                for (var k = 0; k < 2; k++)
                {
                    var part = s.CreateObject($"part{b}{k}", block);
                    part.Add(new Busy { Journal = journal, Id = $"part{b}{k}" });
                    part.Add(new MeshRenderer { Mesh = Mesh.Box(1f, 1f, 1f), Material = new Material() });
                    part.Add(new LightSource { Kind = LightKind.Point });
                    part.Add(new SoundSource());
                }
            }
            var keeper = s.CreateObject("keeper");
            keeper.Add(new MeshRenderer { Mesh = Mesh.Box(2f, 2f, 2f), Material = new Material() });
            keeper.Add(new SoundSource());
            keeper.KeepAcrossLoads();
        });
        rt.Scenes.Register("Empty", _ => { });
        rt.Scenes.LoadNow("City");
        rt.StepSeconds(0.5f);
        // Three blocks with two parts each give six renderers, and the keeper adds the seventh.
        Assert.Equal(7, rt.Graphics.Renderers.Count);
        Assert.Contains("part00.routine", journal);
        Assert.Contains("part00.call", journal);

        journal.Clear();
        rt.Scenes.LoadNow("Empty");
        // Siblings go last to first, and a parent follows its children; each component is
        // deactivated before it is removed.
        string[] block0 = ["part01.deactivated", "part01.removed", "part00.deactivated", "part00.removed", "block0.deactivated", "block0.removed"];
        Assert.Equal(block0, journal.Take(6));
        // Nine Busy components, three on blocks and six on parts, write two lines each; a routine
        // or call running during the switch would add more.
        Assert.Equal(18, journal.Count);
        var keeper = Assert.Single(rt.Graphics.Renderers);
        Assert.Equal("keeper", keeper.Object.Name);
        Assert.Empty(rt.Graphics.Lights);
        Assert.Single(rt.Sound.Sources);

        journal.Clear();
        rt.StepSeconds(1f);
        Assert.Empty(journal);
        Assert.Equal(0, rt.Routines.Count);
    }
}

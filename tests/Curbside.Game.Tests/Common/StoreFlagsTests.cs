/*
 * Pins down how flags are kept in a KeyStore: 3 is on, any other stored number tried here is off,
 * and the caller's default counts only when the key is missing. The last test reads the game's
 * source files to keep that number out of ordinary code.
 */
using System.Text.RegularExpressions;
using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Tests.Common;

public class StoreFlagsTests
{
    [Theory]
    // Only the game's own "on" number reads as on: an older or hand-edited 1 is off, as the game has always read it.
    [InlineData(3, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    public void A_flag_is_on_only_when_it_holds_the_on_number(int? stored, bool missing, bool on)
    {
        var store = new KeyStore();
        // A null row writes nothing, leaving the key missing. That differs from a stored 0, which
        // stays off even when the default is true.
        if (stored is { } v) store.WriteInt("Flag", v);
        Assert.Equal(on, store.ReadFlag("Flag", missing));
        // The short overload is compared only where the default is false, the value it falls back
        // to itself.
        if (!missing) Assert.Equal(on, store.ReadFlag("Flag"));
    }

    [Fact]
    public void Written_flags_hold_three_and_zero()
    {
        var store = new KeyStore();
        store.WriteFlag("On", true);
        store.WriteFlag("Off", false);
        Assert.Equal((3, 0), (store.ReadInt("On"), store.ReadInt("Off")));
        // Switching a flag off stores a 0 and keeps the key, so a later read with a default of
        // true still gives off.
        Assert.True(store.Contains("Off"));
    }

    [Fact]
    public void Game_code_reads_and_writes_flags_by_name_not_as_a_bare_three()
    {
        // Climbs from the test's output folder to the one holding the solution file; dir becomes
        // null if the root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Curbside.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var game = Path.Combine(dir.FullName, "src", "Curbside.Game");
        // The word boundary lets == 30 through while catching == 3.
        var literal = new Regex(@"(==|!=) 3\b|\? 3 : 0");
        var found = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => literal.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(game, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "use StoreKeys.On, ReadFlag or WriteFlag:\n" + string.Join("\n", found));
    }
}

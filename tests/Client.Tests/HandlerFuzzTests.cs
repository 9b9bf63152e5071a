/// <summary>
/// Damaged and random bodies given straight to every handler, before and after the login: a handler
/// never throws, and a body that does not decode leaves the model and the screens alone.
/// </summary>
public class HandlerFuzzTests
{
    const int RandomBodies = 150;
    const int Mutations = 150;

    static readonly Dictionary<int, byte[][]> Seeds = HandlerTests.Table().Values
        .GroupBy(c => c.Id)
        .ToDictionary(g => g.Key, g => g.Select(c => HandlerRig.Body(c.Message)).Where(b => b.Length > 0).ToArray());

    static IEnumerable<byte[]?> Bodies(int id, Random rng)
    {
        yield return null;
        yield return [];
        foreach (var seed in Seeds.GetValueOrDefault(id, []))
        {
            for (int n = 1; n < seed.Length; n++) yield return seed[..n];
            for (int i = 0; i < Mutations; i++)
            {
                var copy = (byte[])seed.Clone();
                copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
                if (rng.Next(3) == 0) copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
                yield return copy;
            }
        }
        for (int i = 0; i < RandomBodies; i++)
        {
            var bytes = new byte[rng.Next(1, 65)];
            rng.NextBytes(bytes);
            yield return bytes;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_body_makes_a_handler_throw(bool loggedIn)
    {
        using var rig = HandlerTests.NewRig(loggedIn);
        var rng = new Random(20240611);
        int tried = 0;
        foreach (var (id, _) in rig.Player.Handlers())
        {
            foreach (var body in Bodies(id, rng))
            {
                try { rig.Deliver(id, body); }
                catch (Exception e)
                {
                    Assert.Fail($"command {id} threw {e.GetType().Name} for body {(body == null ? "null" : Convert.ToHexString(body))}: {e.Message}");
                }
                tried++;
            }
            // Tips and gift routines the bodies started run on, as they would in the game.
            rig.Host.Step();
        }
        Assert.True(tried > 30 * RandomBodies, $"{tried} bodies");
    }

    [Theory]
    [InlineData(2051)]
    [InlineData(2061)]
    [InlineData(2022)]
    [InlineData(2021)]
    public void A_body_that_does_not_decode_is_logged_and_ignored(int id)
    {
        using var rig = HandlerTests.NewRig();
        rig.Mark();
        var seed = Seeds[id][0];

        rig.Deliver(id, seed[..^1]);

        rig.Unchanged();
        Assert.Empty(rig.Events);
        Assert.Contains(rig.Fixture.Logged, l => l.Contains($"command {id}") && l.Contains("ignored"));
    }
}

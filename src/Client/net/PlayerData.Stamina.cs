using System.Globalization;
using Engine;

// Stamina regeneration between the server's replies. The server owns the count: every reply that
// carries stamina overwrites it, so this timer only fills the gaps, and only up to the cap. A total
// above the cap (stamina bought or given) is the server's and is never cut back here.
public partial class PlayerData
{
    /// <summary>
    /// (Re)starts regeneration from the moment the next point is due, given as decimal Unix
    /// milliseconds on the server's clock. A point already due is granted at once.
    /// </summary>
    public void StartPhysicalRise(string strServerRecoveryTime)
    {
        CancelInvoke(PhysicalRise);
        if (!long.TryParse(strServerRecoveryTime, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long due))
        {
            Log.Warn($"StartPhysicalRise: next recovery time \"{strServerRecoveryTime}\" is not a millisecond count; stamina not regenerated");
            return;
        }
        long R = PhysicalRecoveryTime;
        if (R <= 0)
        {
            Log.Warn($"StartPhysicalRise: recovery time {R} s from table 'decision' is not positive; stamina not regenerated");
            return;
        }

        long now = ServerClock.Instance.Now;
        long firstDelay;
        if (due <= now)
        {
            if (Physical < PhysicalMax) Physical += 1;
            long late = now - due;
            firstDelay = R - (late / 1000) % R;
        }
        else firstDelay = (due - now) / 1000;

        if (Physical >= PhysicalMax) return;
        InvokeRepeating(PhysicalRise, firstDelay, R);
    }

    /// <summary>One tick: a point while below the cap; the timer stops once the cap is reached.</summary>
    public void PhysicalRise()
    {
        if (Physical < PhysicalMax)
        {
            Physical += 1;
            Log.Info("PhysicalRise:" + Physical);
        }
        if (Physical >= PhysicalMax) CancelInvoke(PhysicalRise);
    }
}

/*
 * Carries the xp nested under patient in a DailySequenceResponse.
 */
namespace MiravonHome.Store;

public class DailySequencePatient
{
    public int xp { get; set; }
}

using Kiln;

namespace Glimmerun;

/// <summary>The remote settings record (members the table reads).</summary>
public partial class KilnServerSettings
{
    public GrinderSettings grinderSettings = new();
    public bool useAccelerometerNudge;
    public bool useAccelerometerTilt = true;
}

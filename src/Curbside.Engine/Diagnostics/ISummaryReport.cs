using System.Text;

namespace Curbside.Engine;

/// <summary>A component that adds <c>key=value</c> figures to the headless runner's closing summary line.</summary>
public interface ISummaryReport
{
    /// <summary>Appends fields such as <c>"physics_us_median=12.3 "</c> (each followed by a space).</summary>
    void AppendSummary(StringBuilder line);
}

using Linewright.Runtime.Scene;

// two component classes of one simple name, for the template reader's refusal
namespace Linewright.Runtime.Tests.Twins.Left
{
    public class TwinPart : Component { public int size; }
}

namespace Linewright.Runtime.Tests.Twins.Right
{
    public class TwinPart : Component { public int size; }
}

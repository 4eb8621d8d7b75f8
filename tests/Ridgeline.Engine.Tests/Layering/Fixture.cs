// Two small areas for the layering check's own tests: Low must not use High.
namespace Ridgeline.Engine.Tests.Layering.Fixture.Low
{
    public class Base
    {
        public static int Count;
    }

    public static class CallsUpInBody
    {
        /// <summary>
        /// Only the body names Top; the signature shows nothing but int.
        /// </summary>
        public static int Read() => High.Top.Value;
    }

    public sealed class HoldsUpInField
    {
        public High.Top? Held;
    }

    public static class TakesUpInSignature
    {
        public static void Take(High.Top top) => _ = top;
    }

    public static class ListsUpAsTypeArgument
    {
        /// <summary>
        /// Top appears only as the type argument of the constructed list, so the scan must unwrap
        /// List&lt;Top&gt; to find it.
        /// </summary>
        public static int Count() => new List<High.Top>().Count;
    }
}

namespace Ridgeline.Engine.Tests.Layering.Fixture.High
{
    public sealed class Top : Low.Base
    {
        /// <summary>
        /// Reads an inherited field, a downward use that must not be reported.
        /// </summary>
        public static int Value => Count;
    }
}

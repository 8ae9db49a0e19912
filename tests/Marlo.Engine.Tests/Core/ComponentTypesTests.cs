namespace Marlo.Engine.Tests
{
    public sealed class ComponentTypesTests
    {
        [Fact]
        public void Kinds_are_found_by_simple_or_full_name_in_assemblies_that_use_the_engine()
        {
            Assert.Equal(typeof(AudioSource), ComponentTypes.Find("AudioSource"));
            Assert.Equal(typeof(KindsA.SameName), ComponentTypes.Find(typeof(KindsA.SameName).FullName!));
            Assert.Equal(typeof(KindsB.SameName), ComponentTypes.Find(typeof(KindsB.SameName).FullName!));
            Assert.Contains(ComponentTypes.Find("SameName"), new[] { typeof(KindsA.SameName), typeof(KindsB.SameName) });
            // Not components, or not there at all.
            Assert.Null(ComponentTypes.Find("String"));
            Assert.Null(ComponentTypes.Find("NoSuchKindAnywhere"));
            Assert.Null(ComponentTypes.Find(nameof(KindsA.AbstractKind)));
        }
    }
}

namespace Marlo.Engine.Tests.KindsA
{
    public sealed class SameName : Component
    {
    }

    public abstract class AbstractKind : Component
    {
    }
}

namespace Marlo.Engine.Tests.KindsB
{
    public sealed class SameName : Component
    {
    }
}

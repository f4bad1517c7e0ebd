/*
 * Checks two ways of holding one instance per type: Singleton, for plain objects, and
 * SceneSingleton, whose instance can be a component on a scene object or a detached one made on
 * demand. The nested Plain and Probe types count constructions and updates, so the tests can tell
 * whether an instance was created or driven by frames. Registrations are static, so each test
 * starts with a runtime reset.
 */
using Velmot.Engine;
using Velmot.Game.App;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.App;

[Collection(RuntimeCollection.Name)]
public sealed class SingletonTests
{
    public SingletonTests()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
    }

    [Fact]
    public void PlainSingletonIsMadeOnFirstUseAndNeverReplaced()
    {
        Assert.False(Plain.HasInstance);
        Assert.Equal(0, Plain.Made);

        // The first read of Instance constructs the object; the HasInstance and Made checks before
        // it must not. Made staying at 1 shows that the second read constructed nothing.
        Plain first = Plain.Instance;

        Assert.True(Plain.HasInstance);
        Assert.Same(first, Plain.Instance);
        Assert.Equal(1, Plain.Made);
    }

    /// <summary>
    /// With no component registered, Instance makes a Probe that belongs to no scene object. Frames
    /// do not reach it, so code relying on Update gets nothing from it, yet later reads keep
    /// returning it.
    /// </summary>
    [Fact]
    public void DetachedInstanceBeforeAnyComponentIsNeverUpdated()
    {
        Probe detached = Probe.Instance;
        Runtime.Frame(0.1f);
        Runtime.Frame(0.1f);

        Assert.False(detached.IsAttached);
        Assert.Equal(0, detached.Updates);
        Assert.Same(detached, Probe.Instance);
    }

    [Fact]
    public void FirstComponentRegistersWhenCreatedAndIsUpdated()
    {
        Probe first = new GameObject("a").AddComponent<Probe>();
        // Registration happens inside AddComponent, before a frame has run. Registered only looks,
        // whereas Instance would create a detached fallback if the registration were empty.
        Assert.Same(first, Probe.Registered);

        Runtime.Frame(0.1f);

        Assert.Same(first, Probe.Instance);
        Assert.Equal(1, first.Updates);
    }

    [Fact]
    public void SecondComponentNeitherReplacesTheFirstNorIsDestroyed()
    {
        Probe first = new GameObject("a").AddComponent<Probe>();
        Probe second = new GameObject("b").AddComponent<Probe>();
        Runtime.Frame(0.1f);

        Assert.Same(first, Probe.Instance);
        Assert.False(second.IsDestroyed);
        Assert.Equal(1, second.Updates);
    }

    [Fact]
    public void DestroyingTheSecondComponentClearsTheRegistrationAllTheSame()
    {
        Probe first = new GameObject("a").AddComponent<Probe>();
        Probe second = new GameObject("b").AddComponent<Probe>();
        Runtime.Frame(0.1f);

        // Destroying either component empties the registration, even when it names the other one.
        // The first Probe lives on but can no longer be reached through Instance, which now builds
        // a detached object. The frame that follows lets the destruction take effect.
        GameObject.Destroy(second.GameObject);
        Runtime.Frame(0.1f);

        Assert.Null(Probe.Registered);
        Probe next = Probe.Instance;
        Assert.NotSame(first, next);
        Assert.False(next.IsAttached);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void DestroyedRegistrationIsReplacedByTheNextComponentOrADetachedOne()
    {
        Probe first = new GameObject("a").AddComponent<Probe>();
        Runtime.Frame(0.1f);
        GameObject.Destroy(first.GameObject);
        Runtime.Frame(0.1f);

        // The new component is created before Instance is read. In the other order a detached
        // fallback would take the registration and keep it.
        Probe replacement = new GameObject("c").AddComponent<Probe>();

        Assert.Same(replacement, Probe.Instance);
    }

    [Fact]
    public void ADetachedFallbackStaysRegisteredWhenAComponentIsCreatedLater()
    {
        // The fallback is not destroyed, so a later component does not take its place: the registration
        // is only given to a component while it is empty or names a destroyed one.
        Probe detached = Probe.Instance;
        Probe later = new GameObject("later").AddComponent<Probe>();

        Assert.Same(detached, Probe.Instance);
        Assert.NotSame(later, Probe.Instance);
    }

    [Fact]
    public void QuittingClearsTheRegistration()
    {
        Probe first = new GameObject("a").AddComponent<Probe>();
        Assert.Same(first, Probe.Registered);

        Runtime.Quit();

        Assert.Null(Probe.Registered);
    }

    [Fact]
    public void ResetClearsBothKinds()
    {
        Plain plain = Plain.Instance;
        Probe probe = new GameObject("a").AddComponent<Probe>();

        Runtime.Reset();

        Assert.False(Plain.HasInstance);
        Assert.Null(Probe.Registered);
        // Reading Instance after the reset builds new objects, so references kept from before it
        // no longer match.
        Assert.NotSame(plain, Plain.Instance);
        Assert.NotSame(probe, Probe.Instance);
    }

    public sealed class Plain : Singleton<Plain>
    {
        /// <summary>
        /// A static constructor runs once per process, so the hook is added once and must survive
        /// repeated resets for Made to start at 0 in later tests.
        /// </summary>
        static Plain()
        {
            Runtime.OnReset(() => Made = 0);
        }

        public Plain()
        {
            Made++;
        }

        public static int Made { get; private set; }
    }

    public sealed class Probe : SceneSingleton<Probe>
    {
        public int Updates { get; private set; }

        /// <summary>
        /// Runs only when a frame reaches the component, so Updates tells an attached, driven
        /// instance from a detached one.
        /// </summary>
        protected override void Update() => Updates++;
    }
}

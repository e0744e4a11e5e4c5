/*
 * Checks the bridge that reaches desktop classes through Java names. The constructor registers
 * FakeCounter and FakeBuffer under two test names and Dispose removes them; tests go through
 * AndroidJavaClass for static members and AndroidJavaObject for instances. Refused lookups and
 * conversions surface as AndroidJavaException with a Java class name, while a bad region length or
 * a released handle gives the usual .NET exception. The registry and the instance counter are
 * static, so set-up and clean-up matter to other tests.
 */
using Platform.Java;

namespace Platform.Tests.Java;

public sealed class JavaBridgeTests : IDisposable
{
    private const string CounterClass = "org.velquar.test.Counter";
    private const string BufferClass = "org.velquar.test.Buffer";

    public JavaBridgeTests()
    {
        JavaClassRegistry.Register<FakeCounter>(CounterClass);
        JavaClassRegistry.Register<FakeBuffer>(BufferClass);
        // Static, so it would otherwise carry over from earlier tests, and one test expects a
        // count of exactly 1.
        FakeCounter.Instances = 0;
    }

    public void Dispose()
    {
        JavaClassRegistry.Unregister(CounterClass);
        JavaClassRegistry.Unregister(BufferClass);
    }

    [Fact]
    public void StaticCallsAndFieldsGiveTypedResults()
    {
        using var counter = new AndroidJavaClass(CounterClass);

        Assert.Equal("hello Ann", counter.CallStatic<string>("greet", "Ann"));
        Assert.True(counter.CallStatic<bool>("isEven", 4));
        Assert.Equal(1.5f, counter.CallStatic<float>("half", 3));

        counter.SetStatic("instances", 7);
        Assert.Equal(7, counter.GetStatic<int>("instances"));
    }

    [Fact]
    public void ObjectsAreConstructedCalledAndReadByName()
    {
        using var counter = new AndroidJavaObject(CounterClass, 5);

        // The argument 5 picked the int constructor, so the count goes from 5 to 8.
        Assert.Equal(8, counter.Call<int>("add", 3));
        Assert.Equal(108L, counter.Call<long>("add", 1L)); // the long overload, picked by the argument's type
        Assert.Equal(108, counter.Get<int>("count"));
        counter.Set("count", 1);
        Assert.Equal(1, counter.Get<int>("count"));
        Assert.Equal("counter", counter.Get<string>("label"));
        // Still one object after the calls and field accesses above: the handle kept using the
        // instance it made.
        Assert.Equal(1, FakeCounter.Instances);
    }

    [Fact]
    public void ReturnedObjectsAreHandlesAndByteArraysAreCopies()
    {
        using var counter = new AndroidJavaObject(CounterClass);
        byte[] bytes = [9, 8, 7];

        using AndroidJavaObject data = counter.Call<AndroidJavaObject>("wrap", bytes);
        // Changes the caller's array after the call, and then the array that was read. The stored
        // bytes stay 9, 8, 7, so copies are made in both directions.
        bytes[0] = 0;
        byte[] read = data.Get<byte[]>("Buffer");
        read[1] = 0;

        // The handle finds the Java name from the returned object's desktop type, which works
        // because FakeBuffer is registered.
        Assert.Equal(BufferClass, data.ClassName);
        Assert.Equal(new byte[] { 9, 8, 7 }, data.Get<byte[]>("Buffer"));
    }

    [Fact]
    public void ByteArrayFieldsAreReadInPlaceIntoTheCallersBuffer()
    {
        using var counter = new AndroidJavaObject(CounterClass);
        using AndroidJavaObject data = counter.Call<AndroidJavaObject>("wrap", new byte[] { 9, 8, 7 });
        using AndroidJavaObject empty = counter.Call<AndroidJavaObject>("wrap", new byte[] { 1 });
        // Clears the field to show that a null array reports a length of -1 and does not throw.
        empty.Set<byte[]?>("Buffer", null);
        byte[] into = [1, 1, 1];

        Assert.Equal(3, data.GetArrayLength("Buffer"));
        // The span's length decides how much is copied. Two of three bytes arrive, and the third
        // slot keeps its old 1.
        data.GetByteArrayRegion("Buffer", into.AsSpan(0, 2));
        Assert.Equal(new byte[] { 9, 8, 1 }, into);
        Assert.Equal(-1, empty.GetArrayLength("Buffer"));
        // Asking for four bytes of a three-byte array throws; there is no partial copy.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetByteArrayRegion("Buffer", new byte[4]));
        Assert.Equal("java.lang.ClassCastException", Assert.Throws<AndroidJavaException>(() => counter.GetArrayLength("label")).JavaExceptionClass);
    }

    [Fact]
    public void ProxiesAreCalledBackWithJavaObjects()
    {
        var listener = new RecordingListener();
        using var counter = new AndroidJavaObject(CounterClass);

        counter.Call("callBack", listener, "lap");

        Assert.Equal(["lap"], listener.Texts);
        Assert.Equal(new byte[] { 1, 2, 3 }, Assert.Single(listener.Buffers));
        // The listener has no method of this name, so the lookup fails on the proxy's side with
        // the same error as a missing method on an object.
        var missing = Assert.Throws<AndroidJavaException>(() => listener.Invoke("OnOther", "x"));
        Assert.Equal("java.lang.NoSuchMethodError", missing.JavaExceptionClass);
    }

    [Theory]
    [InlineData("org.velquar.test.Missing")]
    [InlineData("com.zentaplex.core.NativeShare")]
    public void UnregisteredClassesAreNotFound(string name)
    {
        // Other code in the process may have registered this name, so it is removed first. It runs
        // for both rows, which also shows that removing an unknown name is harmless.
        JavaClassRegistry.Unregister("com.zentaplex.core.NativeShare");

        // Both kinds of handle fail on construction, before any member is used.
        var asClass = Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass(name));
        var asObject = Assert.Throws<AndroidJavaException>(() => new AndroidJavaObject(name));

        foreach (var e in new[] { asClass, asObject })
        {
            Assert.Equal("java.lang.ClassNotFoundException", e.JavaExceptionClass);
            Assert.Contains(name, e.Message);
        }
    }

    /// <summary>
    /// The rows cover an unknown name, too few arguments, a string where a number is needed, too
    /// many arguments, a method without the attribute, and a static method called on an instance.
    /// </summary>
    public static TheoryData<string, object?[]> MissingInstanceMethods => new()
    {
        { "nope", [] },
        { "add", [] },
        { "add", ["3"] },
        { "add", [1, 2] },
        { "NotExposed", [] },
        { "greet", ["static methods are not instance methods"] },
    };

    [Theory]
    [MemberData(nameof(MissingInstanceMethods))]
    public void MissingMethodsAreRefused(string method, object?[] args)
    {
        using var counter = new AndroidJavaObject(CounterClass);

        var e = Assert.Throws<AndroidJavaException>(() => counter.Call<int>(method, args));

        Assert.Equal("java.lang.NoSuchMethodError", e.JavaExceptionClass);
        // The message has to name both the method and the class, so a failed call can be traced
        // from the log alone.
        Assert.Contains("'" + method + "'", e.Message);
        Assert.Contains(CounterClass, e.Message);
    }

    [Fact]
    public void WrongResultTypesFieldsAndConstructorsAreRefused()
    {
        using var counterClass = new AndroidJavaClass(CounterClass);
        using var counter = new AndroidJavaObject(CounterClass);

        // The method exists and runs with this argument, but its string result cannot be given as
        // an int.
        Assert.Equal("java.lang.ClassCastException", Assert.Throws<AndroidJavaException>(() => counterClass.CallStatic<int>("greet", "x")).JavaExceptionClass);
        Assert.Equal("java.lang.NoSuchFieldError", Assert.Throws<AndroidJavaException>(() => counter.Get<int>("nothing")).JavaExceptionClass);
        // The field is found but is read-only, which is told apart from a missing field and,
        // below, from a value of the wrong type.
        Assert.Equal("java.lang.IllegalAccessException", Assert.Throws<AndroidJavaException>(() => counter.Set("label", "x")).JavaExceptionClass);
        Assert.Equal("java.lang.IllegalArgumentException", Assert.Throws<AndroidJavaException>(() => counter.Set("count", "x")).JavaExceptionClass);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<AndroidJavaException>(() => new AndroidJavaObject(CounterClass, "x")).JavaExceptionClass);
        // FakeBuffer has a constructor that would fit, but it is not marked with JavaConstructor,
        // so the bridge does not offer it.
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<AndroidJavaException>(() => new AndroidJavaObject(BufferClass, new byte[1])).JavaExceptionClass);
    }

    [Fact]
    public void DesktopExceptionsSurfaceAsJavaExceptions()
    {
        using var counter = new AndroidJavaObject(CounterClass);

        var e = Assert.Throws<AndroidJavaException>(() => counter.Call("fail"));

        Assert.Equal("java.lang.IllegalStateException", e.JavaExceptionClass);
        Assert.Contains("counter jammed", e.Message);
        // The exception thrown by the method itself is kept as the inner one, with no reflection
        // wrapper in between.
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    [Fact]
    public void ReleasedHandlesRefuseCalls()
    {
        var counter = new AndroidJavaObject(CounterClass);
        var counterClass = new AndroidJavaClass(CounterClass);
        // Disposed by hand, not with using, because the calls under test come after the release.
        counter.Dispose();
        counterClass.Dispose();

        Assert.Throws<ObjectDisposedException>(() => counter.Call<int>("add", 1));
        Assert.Throws<ObjectDisposedException>(() => counterClass.CallStatic<bool>("isEven", 1));
    }

    [Fact]
    public void CallsAndRegistrationsFromManyThreadsAgree()
    {
        var results = new bool[200];

        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, results.Length, i =>
        {
            // Every tenth iteration registers the same name again while others look it up, so
            // registering twice must be allowed and must not leave a moment when the class is
            // missing.
            if (i % 10 == 0) JavaClassRegistry.Register<FakeCounter>(CounterClass);
            using var counter = new AndroidJavaObject(CounterClass, i);
            // Each object starts at its own i, so a result other than i + 1 would show that calls
            // or arguments were mixed between threads.
            results[i] = counter.Call<int>("add", 1) == i + 1;
        });

        Assert.All(results, Assert.True);
    }
}

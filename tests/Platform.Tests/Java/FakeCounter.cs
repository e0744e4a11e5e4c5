/*
 * Serves the bridge tests as a class to construct, call and read under Java names given by
 * attributes. Instances is static, so the tests reset it before each run.
 */
using Platform.Java;

namespace Platform.Tests.Java;

/// <summary>A desktop class behind a test Java name, with one member of each kind the bridge reaches.</summary>
public sealed class FakeCounter
{
    [JavaField("instances")]
    public static int Instances;

    [JavaConstructor]
    public FakeCounter() => Instances++;

    /// <summary>
    /// Chains to the other constructor, so each object is counted once.
    /// </summary>
    [JavaConstructor]
    public FakeCounter(int start)
        : this() => Count = start;

    [JavaField("count")]
    public int Count;

    /// <summary>
    /// Has no setter, so the bridge refuses to write it.
    /// </summary>
    [JavaField("label")]
    public string Label { get; } = "counter";

    [JavaMethod("greet")]
    public static string Greet(string name) => "hello " + name;

    [JavaMethod("isEven")]
    public static bool IsEven(int n) => n % 2 == 0;

    [JavaMethod("half")]
    public static float Half(int n) => n / 2f;

    [JavaMethod("add")]
    public int Add(int n) => Count += n;

    /// <summary>
    /// The factor of 100 shows which overload ran: from 8, adding 1L gives 108, not 9.
    /// </summary>
    [JavaMethod("add")]
    public long Add(long n) => Count += (int)n * 100;

    [JavaMethod("wrap")]
    public FakeBuffer Wrap(byte[] bytes) => new(bytes);

    [JavaMethod("fail")]
    public void Fail() => throw new InvalidOperationException("counter jammed");

    [JavaMethod("callBack")]
    public void CallBack(AndroidJavaProxy listener, string text) => listener.Invoke("OnText", text, new FakeBuffer([1, 2, 3]));

    /// <summary>
    /// Public but without an attribute, so the bridge must not find it.
    /// </summary>
    public int NotExposed() => 0;
}

using Kelo.App.Scripting;
using Kelo.Engine.Input;

namespace Kelo.App.Tests.Scripting;

public class ScriptParserTests
{
    [Fact]
    public void EveryStepIsReadWithItsLine()
    {
        var steps = ScriptParser.Parse("""
            # a comment line, then a blank one

            click "Copy code"   # a comment after a step
            set Belly 0.8
            set "Camera target" Head
            key W+A 2
            key F1
            drag right 120 -30
            drag left 5 0
            wheel -3
            wait 10
            wait 1.5s
            screenshot "out/a b.png"
            code out/a.code
            expect "Hair #2"
            type "0.25"
            """, "a.kelo");
        // Key steps hold a list, compared on its own below.
        Assert.Equal<ScriptStep>([
            new ClickStep(3, "Copy code"), new SetStep(4, "Belly", "0.8"), new SetStep(5, "Camera target", "Head"),
            steps[3], steps[4], new DragStep(8, 1, 120, -30), new DragStep(9, 0, 5, 0), new WheelStep(10, -3), new WaitStep(11, 10), new WaitStep(12, 90),
            new ScreenshotStep(13, "out/a b.png"), new CodeStep(14, "out/a.code"), new ExpectStep(15, "Hair #2"),
            new TypeStep(16, "0.25"),
        ], steps);
        var (hold, press) = ((KeyStep)steps[3], (KeyStep)steps[4]);
        Assert.Equal((6, 120, 7, 1), (hold.Line, hold.Frames, press.Line, press.Frames));
        Assert.Equal([Key.W, Key.A], hold.Keys);
        Assert.Equal([Key.F1], press.Keys);
    }

    [Theory]
    [InlineData("key Left+Shift+3", new[] { Key.LeftArrow, Key.LeftShift, Key.Alpha3 })]
    [InlineData("key space+ESC", new[] { Key.Space, Key.Escape })]
    [InlineData("KEY f12", new[] { Key.F12 })]
    public void KeysGoByTheirShortNames(string line, Key[] keys) =>
        Assert.Equal(keys, ((KeyStep)ScriptParser.Parse(line, "k.kelo").Single()).Keys);

    [Theory]
    [InlineData("jump 3", 1, "unknown step 'jump'")]
    [InlineData("wait 2\nclick Copy code", 2, "put a label with spaces in double quotes")]
    [InlineData("click", 1, "click takes 1 word")]
    [InlineData("set Belly", 1, "set takes 2 words")]
    [InlineData("click \"Copy code", 1, "double quote is not closed")]
    [InlineData("key W+Q+Banana", 1, "'Banana' is not a key")]
    [InlineData("key W 0", 1, "seconds above 0")]
    [InlineData("key W -1", 1, "seconds above 0")]
    [InlineData("key 42", 1, "'42' is not a key")]
    [InlineData("drag up 1 2", 1, "drag takes left or right")]
    [InlineData("drag left 1", 1, "drag takes 3 words")]
    [InlineData("drag left x 2", 1, "drag DX takes a number")]
    [InlineData("wheel 0", 1, "wheel 0 turns nothing")]
    [InlineData("wait soon", 1, "wait takes whole frames")]
    [InlineData("wait 1.5", 1, "wait takes whole frames")]
    [InlineData("wait 99999s", 1, "seconds above 0 and up to 600")]
    [InlineData("\n\n# fine\nwait 1\n  expect\n", 5, "expect takes 1 word")]
    public void ABadLineStopsTheScriptWithItsNumberAndReason(string text, int line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "bad.kelo"));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith($"bad.kelo:{line}: ", e.Message);
    }

    [Fact]
    public void AScriptComesFromAFileOrFromStandardInputAndAMissingFileSaysSo()
    {
        var fromInput = SceneScript.Load("-", new StringReader("click Save\nwait 2\n"));
        Assert.Equal(("stdin", 2), (fromInput.Name, fromInput.Steps.Count));
        var dir = Directory.CreateTempSubdirectory("kelo-script-");
        try
        {
            var path = Path.Combine(dir.FullName, "a.kelo");
            File.WriteAllText(path, "wait 1\nbogus\n");
            Assert.Equal($"{path}:2: unknown step 'bogus'", Assert.Throws<ScriptException>(() => SceneScript.Load(path, TextReader.Null)).Message.Split(';')[0]);
            var missing = Path.Combine(dir.FullName, "none.kelo");
            Assert.Equal($"There is no script {missing}.", Assert.Throws<IOException>(() => SceneScript.Load(missing, TextReader.Null)).Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AnEmptyOrCommentOnlyScriptHasNoSteps() =>
        Assert.Empty(ScriptParser.Parse("# nothing\n\n   \r\n", "e.kelo"));
}

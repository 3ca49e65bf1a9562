/*
 * Checks music from its JSON text through to the section changes heard in play. Pieces are written
 * to a temporary folder and read back through MusicFile, so the file name takes part in both the
 * piece's name and the error messages. The playback tests load a scene, add a piece, call Play,
 * then step a TestWorld in 1/60 s frames and compare mixed time with bar lines. The remaining
 * tests need no runtime: one expects broken files to throw, the other reads the repository's own
 * music folder and checks its sections and their lengths.
 */
using Zenthor.Engine;
using Zenthor.Engine.Tests.Core;
using Zenthor.Engine.Tests.Persistence;
using Zenthor.Testing;

namespace Zenthor.Engine.Tests.Audio;

public sealed class MusicTests
{
    /// <summary>
    /// At 120 bpm a bar of 16 steps lasts 2 s, the figure the timing checks build on. There is no
    /// "boss" section, which the fallback test relies on, and only "victory" is marked once, so it
    /// alone can end and leave silence.
    /// </summary>
    private const string TwoSections = """
        { "bpm": 120, "sections": {
            "calm":  { "chords": ["Am", "F"], "parts": { "pad": { "steps": "x---------------" }, "kick": { "steps": ["x.......x.......", "x..............."] } } },
            "fight": { "chords": ["Am", "G", "F", "E7"], "parts": { "bass": { "steps": "1.1.1.1.5.5.5.5." }, "snare": { "steps": "....x.......x..." } } },
            "victory": { "chords": ["C"], "once": true, "parts": { "bell": { "steps": "1...3...5...8..." } } } } }
        """;

    /// <summary>
    /// The JSON has no name field, so the piece takes its name from the file: "test" here is what
    /// Play("test", ...) must ask for. A malformed piece throws from inside this call.
    /// </summary>
    private static MusicPiece Piece(TempFolder folder, string json, string name = "test")
    {
        var path = Path.Combine(folder.Path, name + ".json");
        File.WriteAllText(path, json);
        return MusicFile.Read(path);
    }

    [Fact]
    public void A_section_asked_for_mid_bar_starts_on_the_next_bar_line_and_a_sting_plays_once()
    {
        using var folder = new TempFolder();
        using var world = new TestWorld();
        world.Runtime.Scenes.LoadNow("Empty");
        var music = world.Runtime.Audio.Music;
        music.AddPiece(Piece(folder, TwoSections));
        music.Play("test", "calm");
        world.Step(2);
        Assert.Equal("calm", music.Section);
        var bar = music.BarFrames;
        Assert.Equal(SoundSynth.SampleRate * 2.0, bar);

        // Asked at 0.7 of the first bar and again late in the third: each change waits for its bar line.
        foreach (var (askAt, section, startsOnBar) in new[] { (1.4, "fight", 1), (5.9, "victory", 3) })
        {
            world.StepUntil(() => world.Runtime.Time.UnscaledNow >= askAt);
            var before = music.Section;
            music.Request(section);
            var frames = world.StepUntil(() => music.Section == section, 400);
            Assert.NotEqual(section, before);
            // Start frames are whole numbers while a bar's length is a double, hence the rounding.
            // The comparison is exact: a change even one sample off the bar line fails.
            Assert.Equal((long)Math.Round(startsOnBar * bar), music.SectionStartFrame - music.PieceStartFrame);
            // The frame that saw the change is the first whose sound reached the bar line.
            Assert.InRange(world.Runtime.Audio.MixedSeconds - (music.SectionStartFrame / (double)SoundSynth.SampleRate), 0, TestWorld.Frame + 1e-6);
            // StepUntil returns 1 when the very next frame meets the condition, so more than one
            // frame proves that the request waited.
            Assert.True(frames > 1);
        }

        // The sting's one bar ends; the music rests.
        world.StepUntil(() => music.Section is null, 200);
        Assert.InRange(world.Runtime.Audio.MixedSeconds, 8.0, 8.0 + TestWorld.Frame + 1e-6);
    }

    [Fact]
    public void A_boss_section_falls_back_to_the_fight_and_an_unknown_piece_leaves_the_music_as_it_was()
    {
        using var folder = new TempFolder();
        using var world = new TestWorld();
        world.Runtime.Scenes.LoadNow("Empty");
        var music = world.Runtime.Audio.Music;
        music.AddPiece(Piece(folder, TwoSections));
        music.Play("test", "boss");
        world.Step(2);
        Assert.Equal("fight", music.Section);

        music.Play("nothing", "calm");
        // 200 frames are about 3.3 s, longer than one 2 s bar, so a change wrongly queued for the
        // next bar line would have taken effect by now.
        world.Step(200);
        Assert.Equal("test", music.Piece!.Name);
        Assert.Contains(world.LogLines.Lines, l => l.Contains("no piece named \"nothing\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a broken piece with a fragment its error must contain. Indexes in field paths count
    /// from zero: "Hm" is the second chord, so it is chords[1]. The last case is cut off mid-JSON
    /// and has no field to name.
    /// </summary>
    public static TheoryData<string, string> BrokenPieces => new()
    {
        { """{ "bpm": 500, "sections": { "calm": { "chords": ["C"], "parts": {} } } }""", "field \"bpm\"" },
        { """{ "bpm": 100, "sections": { "calm": { "chords": ["C", "Hm"], "parts": {} } } }""", "field \"sections.calm.chords[1]\": \"Hm\" is not a chord" },
        { """{ "bpm": 100, "sections": { "calm": { "chords": ["C"], "parts": { "banjo": { "steps": "x..............." } } } } }""", "field \"sections.calm.parts.banjo\": no instrument named \"banjo\"" },
        { """{ "bpm": 100, "sections": { "fight": { "chords": ["C"], "parts": { "bass": { "steps": ["1...............", "1...5..."] } } } } }""", "field \"sections.fight.parts.bass.steps[1]\": a bar has 16 steps, not 8" },
        { """{ "bpm": 100, "sections": { "calm": { "chords": ["C"], "parts": { "kick": { "steps": "x...3..........." } } } } }""", "'3' is not a drum step" },
        { """{ "bpm": 100, "sections": { "calm": { "chords": ["C"], "parts": { "pad": { "steps": "x---------------", "gain": 3 } } } } }""", "field \"sections.calm.parts.pad.gain\"" },
        { """{ "bpm": 100 }""", "field \"sections\"" },
        { """{ "bpm": 100, "sections": { """, "not a music file" },
    };

    [Theory]
    [MemberData(nameof(BrokenPieces))]
    public void A_broken_music_file_is_refused_with_its_file_and_field(string json, string expected)
    {
        using var folder = new TempFolder();
        var e = Assert.Throws<SceneDataException>(() => Piece(folder, json, "broken"));
        Assert.Contains("broken.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_pieces_read_have_the_sections_the_game_asks_for_and_play_minutes_before_repeating()
    {
        var pieces = MusicFile.ReadFolder(Path.Combine(RepoRoot.Find(), "assets", "music"));
        Assert.True(pieces.Count >= 5);
        foreach (var piece in pieces)
        {
            string[] needed = piece.Name == "frontend" ? ["menu", "shop", "ending"] : ["calm", "fight", "boss", "victory", "failure"];
            foreach (var name in needed)
            {
                Assert.True(piece.Sections.ContainsKey(name), $"{piece.Name} has no {name}");
            }

            foreach (var section in piece.Sections.Values)
            {
                // A section may repeat only after two minutes: with 2 s bars that takes a cycle of
                // at least 60 bars. Sections marked once are exempt because they do not loop.
                var minutes = section.CycleBars * piece.BarSeconds / 60f;
                Assert.True(section.Once || minutes >= 2f, $"{piece.Name}/{section.Name} repeats after {minutes:0.0} minutes");
            }
        }
    }
}

/*
 * Checks what PoliceCaught does when the police car rams something: it pays coins into the
 * preferences, updates the balance text and enables the EraseEnemy of a target car. The level
 * number and the tag of the rammed object choose the reward and the car's name, and that car is
 * then looked up under the level object. Most tests use Fixture, which prepares preferences and
 * scene, rams a tagged object and reads back Coins and Wrecking. The last test plays level 10
 * through GameRun and measures the memory a catch allocates.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;
using SirenCity.Game;
using SirenCity.Game.Progress;
using SirenCity.Game.Hud;
using SirenCity.Game.Pursuit;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Pursuit;

public class PoliceCaughtTests
{
    /// <summary>
    /// In the order of the tags AI, ScndAI, ThirdAI, FourthAI and FifthAI, which the reward table
    /// pairs with these names. Level 7 departs from it with a blank after the first name.
    /// </summary>
    private static readonly string[] CarNames = ["EnemyAICarNew", "CioCarAI", "R34 z tune_AI", "VK9_AI", "Fall_GuyAI"];

    /// <summary>
    /// The police car with its catch handler and balance text, and one level object whose first child
    /// holds the named target cars, each with a disabled wreck component.
    /// </summary>
    private sealed class Fixture
    {
        public readonly MemoryPreferences Prefs = new();
        public readonly TestHost Host;
        public GameObject Police = null!;
        public PoliceCaught Caught = null!;
        public TextWidget CoinsText = null!;
        /// <summary>
        /// Filled while the scene is built, keyed by car name; it stays empty when the scene has no
        /// level object or no cars.
        /// </summary>
        public readonly Dictionary<string, EraseEnemy> Wrecks = new();

        /// <summary>
        /// A null carNames creates the five standard cars, while an empty array creates a container
        /// without any. withLevelObject set to false leaves out both the level object and its cars.
        /// </summary>
        public Fixture(int level, int coins = 0, string[]? carNames = null, bool withLevelObject = true)
        {
            // Level and balance are stored before the scene loads because the component reads its
            // start balance from the preferences. The level comes from there as well, not from
            // GameConstants.
            Prefs.SetInt(PrefKeys.Level, level);
            Prefs.SetInt(PrefKeys.Coins, coins);
            Host = new TestHost(Prefs);
            Host.Engine.Scenes.Register(1, "GamePlay", s =>
            {
                Police = s.Create("Police car");
                Police.Tag = "Player";
                CoinsText = s.Create("Coins").AddComponent(new TextWidget());
                Caught = Police.AddComponent(new PoliceCaught { CoinsText = CoinsText });
                // Returns only after the police car and its text exist, so a catch can still be
                // paid without a level object.
                if (!withLevelObject) return;
                var targets = s.Create("Level_" + level).CreateChild("Targets");
                foreach (var name in carNames ?? CarNames)
                    Wrecks[name] = targets.CreateChild(name).AddComponent(new EraseEnemy { Enabled = false });
            });
            Host.Engine.Scenes.LoadNow(1);
            // Lets the component start, so the text already shows the stored balance before the
            // first ram.
            Host.Frames(1);
        }

        /// <summary>
        /// Makes an object separate from the target cars. The tag decides the catch and the name
        /// decides the wreck, so the rammed object and the wrecked car can differ.
        /// </summary>
        public GameObject Tagged(string tag)
        {
            var o = Host.Scene.Create("Rammed " + tag);
            o.Tag = tag;
            return o;
        }

        public void Ram(GameObject other) => Host.Engine.Physics.ReportContact(Police, other);

        public void Ram(string tag) => Ram(Tagged(tag));

        /// <summary>
        /// Reads the stored preference rather than the component's own counter, so it proves that
        /// the payment was saved.
        /// </summary>
        public int Coins => Prefs.GetInt(PrefKeys.Coins);

        /// <summary>
        /// Names of the cars whose wreck component has been switched on. A removed car would still
        /// be listed, since the dictionary keeps its component.
        /// </summary>
        public string[] Wrecking => Wrecks.Where(w => w.Value.Enabled).Select(w => w.Key).ToArray();
    }

    [Fact]
    public void Balance_shows_when_the_car_starts()
    {
        var f = new Fixture(3, coins: 1250);
        Assert.Equal("1250", f.CoinsText.Text);
    }

    [Theory]
    [InlineData(2, "AI", 300, "EnemyAICarNew")]
    [InlineData(2, "ScndAI", 300, "CioCarAI")]
    [InlineData(3, "AI", 300, "EnemyAICarNew")]
    [InlineData(3, "ScndAI", 300, "CioCarAI")]
    [InlineData(4, "AI", 100, "EnemyAICarNew")]
    [InlineData(4, "ScndAI", 100, "CioCarAI")]
    [InlineData(4, "ThirdAI", 100, "R34 z tune_AI")]
    [InlineData(5, "AI", 100, "EnemyAICarNew")]
    [InlineData(5, "ScndAI", 100, "CioCarAI")]
    [InlineData(5, "ThirdAI", 100, "R34 z tune_AI")]
    [InlineData(6, "AI", 100, "EnemyAICarNew")]
    [InlineData(6, "ScndAI", 100, "CioCarAI")]
    [InlineData(6, "ThirdAI", 100, "R34 z tune_AI")]
    [InlineData(6, "FourthAI", 100, "VK9_AI")]
    [InlineData(7, "AI", 100, "EnemyAICarNew ")]
    [InlineData(7, "ScndAI", 100, "CioCarAI")]
    [InlineData(7, "ThirdAI", 100, "R34 z tune_AI")]
    [InlineData(7, "FourthAI", 100, "VK9_AI")]
    [InlineData(8, "AI", 100, "EnemyAICarNew")]
    [InlineData(8, "ScndAI", 100, "CioCarAI")]
    [InlineData(8, "ThirdAI", 100, "R34 z tune_AI")]
    [InlineData(8, "FourthAI", 100, "VK9_AI")]
    [InlineData(8, "FifthAI", 100, "Fall_GuyAI")]
    [InlineData(9, "AI", 100, "EnemyAICarNew")]
    [InlineData(9, "ScndAI", 100, "CioCarAI")]
    [InlineData(9, "ThirdAI", 100, "R34 z tune_AI")]
    [InlineData(9, "FourthAI", 100, "VK9_AI")]
    [InlineData(9, "FifthAI", 100, "Fall_GuyAI")]
    [InlineData(10, "ScndAI", 100, "CioCarAI")]
    [InlineData(10, "ThirdAI", 100, "R34 z tune_AI")]
    [InlineData(10, "FourthAI", 100, "VK9_AI")]
    [InlineData(10, "FifthAI", 100, "Fall_GuyAI")]
    public void A_catch_pays_its_reward_and_wrecks_the_named_car(int level, string tag, int reward, string car)
    {
        // Adds the name with the trailing blank beside the plain one, so both cars exist in each
        // row and the lookup has to choose the right one.
        var f = new Fixture(level, coins: 40, carNames: [.. CarNames, "EnemyAICarNew "]);
        f.Ram(tag);

        Assert.Equal(40 + reward, f.Coins);
        Assert.Equal(40 + reward, f.Caught.coins);
        // Compares the end of the text because the ThirdAI row of level 7 writes a prefix: 40 +
        // 100 shows as "Coins  140".
        Assert.EndsWith((40 + reward).ToString(), f.CoinsText.Text);
        Assert.Contains((40 + reward).ToString(), f.Host.DebugLines);
        Assert.Equal([car], f.Wrecking);
    }

    [Theory]
    [InlineData(1, "ScndAI")]
    [InlineData(2, "ThirdAI")]
    [InlineData(5, "FourthAI")]
    [InlineData(7, "FifthAI")]
    [InlineData(10, "AI")]
    [InlineData(4, "Enemy")]
    [InlineData(0, "AI")]
    [InlineData(11, "AI")]
    public void A_tag_outside_the_levels_rows_pays_nothing(int level, string tag)
    {
        // The rows cover known tags used in the wrong level, an unknown tag, and levels 0 and 11
        // outside the range. AI is a valid tag elsewhere but has no row in level 10.
        var f = new Fixture(level, coins: 40);
        f.Ram(tag);
        Assert.Equal(40, f.Coins);
        Assert.Empty(f.Wrecking);
        Assert.Equal("40", f.CoinsText.Text);
    }

    [Fact]
    public void Level_1_pays_500_and_starts_no_wreck()
    {
        var f = new Fixture(1, coins: 0);
        var target = f.Tagged("AI");
        f.Ram(target);
        Assert.Equal(500, f.Coins);
        Assert.Equal("500", f.CoinsText.Text);
        Assert.Contains("Shukar Hai", f.Host.DebugLines);
        Assert.Empty(f.Wrecking);
        // Waits past the 3 s after which a wreck would be removed, so a surviving target confirms
        // that none was started on it.
        f.Host.Seconds(4);
        Assert.True(target.IsAlive);
    }

    [Fact]
    public void Ramming_twice_pays_twice_but_wrecks_once()
    {
        var f = new Fixture(3, coins: 0);
        var wreck = f.Wrecks["EnemyAICarNew"];
        // A separate object, so it can be rammed again no matter what happens to the wrecked car.
        var target = f.Tagged("AI");
        f.Ram(target);
        // Lets the wreck start before the second ram. If that ram restarted the countdown, the car
        // would outlive the last check below.
        f.Host.Frames(1);
        f.Ram(target);
        Assert.True(wreck.Enabled);
        Assert.Equal(600, f.Coins);
        // 2.9 s plus the frame above stays short of 3 s, and the next 0.2 s passes it.
        f.Host.Seconds(2.9);
        Assert.True(wreck.GameObject.IsAlive);
        f.Host.Seconds(0.2);
        Assert.False(wreck.GameObject.IsAlive, "one wreck: gone 3 s after the first catch");
    }

    [Fact]
    public void Any_object_tagged_ScndAI_in_level_3_wrecks_CioCarAI()
    {
        var f = new Fixture(3);
        // The name matches no target car, so the tag alone must lead to CioCarAI.
        var stranger = f.Host.Scene.Create("Some other car");
        stranger.Tag = "ScndAI";
        f.Ram(stranger);
        Assert.Equal(["CioCarAI"], f.Wrecking);
    }

    [Fact]
    public void Level_2_logs_every_contact()
    {
        var f = new Fixture(2);
        // An untagged object earns nothing in level 2 but still produces a log line, so the
        // logging does not depend on the tag matching.
        f.Ram("Untagged");
        f.Ram("AI");
        Assert.Equal(2, f.Host.DebugLines.Count(l => l == "Scndlevel"));
    }

    [Fact]
    public void Level_7_third_catch_shows_the_balance_with_a_prefix_until_the_next_payment()
    {
        // Each catch pays 100: the third tag takes 200 to 300 and writes the prefix, then the
        // fourth takes it to 400 and overwrites the whole text without one.
        var f = new Fixture(7, coins: 200, carNames: ["EnemyAICarNew ", "CioCarAI", "R34 z tune_AI", "VK9_AI"]);
        f.Ram("ThirdAI");
        Assert.Equal("Coins  300", f.CoinsText.Text);
        f.Ram("FourthAI");
        Assert.Equal("400", f.CoinsText.Text);
    }

    [Fact]
    public void Level_7_looks_its_first_car_up_with_a_trailing_blank()
    {
        // The name must match exactly in both directions. Level 7 does not find the plain name and
        // level 2 does not find the one with the blank, yet each still pays its reward.
        var plain = new Fixture(7, coins: 0, carNames: ["EnemyAICarNew"]);
        plain.Ram("AI");
        Assert.Equal(100, plain.Coins);
        Assert.Empty(plain.Wrecking);

        var other = new Fixture(2, coins: 0, carNames: ["EnemyAICarNew "]);
        other.Ram("AI");
        Assert.Equal(300, other.Coins);
        Assert.Empty(other.Wrecking);
    }

    [Fact]
    public void A_missing_level_object_keeps_the_payment_and_starts_no_wreck()
    {
        // Here the lookup has nothing to search, so the test shows that payment does not depend on
        // finding a car.
        var f = new Fixture(5, coins: 10, withLevelObject: false);
        f.Ram("ScndAI");
        Assert.Equal(110, f.Coins);
        Assert.Equal("110", f.CoinsText.Text);
    }

    [Fact]
    public void Target_cars_are_looked_up_in_the_first_child_of_the_level_object()
    {
        // The container exists but is empty, and the car is placed next to it directly under
        // Level_4. A search through the whole level object would find it and enable the wreck.
        var f = new Fixture(4, coins: 0, carNames: []);
        var levelObject = f.Host.Engine.Find("Level_4")!;
        var direct = levelObject.CreateChild("CioCarAI").AddComponent(new EraseEnemy { Enabled = false });
        f.Ram("ScndAI");
        Assert.False(direct.Enabled, "a car beside the targets container is not a target");
        Assert.Equal(100, f.Coins);
    }

    [Theory]
    [InlineData(int.MaxValue - 50, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(-30, 70)]
    public void A_balance_near_the_limit_stays_at_the_limit(int before, int after)
    {
        // int.MaxValue - 50 plus 100 would wrap to a negative number, so the sum has to stop at
        // the limit, whereas int.MaxValue - 100 reaches it exactly. A negative balance is added to
        // as it stands: -30 becomes 70.
        var f = new Fixture(4, coins: before);
        f.Ram("AI");
        Assert.Equal(after, f.Coins);
        Assert.Equal(after.ToString(), f.CoinsText.Text);
    }
    /// <summary>
    /// A catch in level 10 as the game plays it: the ram that pays and wrecks, the target's death, the
    /// counter and the coin pop, the wreck's particles at 2 s and its removal at 3 s. Once one catch has
    /// run, the next makes no garbage at all (the police car stands, the traffic drives on meanwhile).
    /// </summary>
    [Fact]
    public void A_second_catch_in_a_level_makes_no_garbage()
    {
        // A balance of a player some way into the game: its texts are not among the runtime's cached small numbers.
        var run = new GameRun(1f / 60f, GameRun.PrefsWithLevelsOpen(10, coins: 12_345));
        run.OpenLevelSelection();
        run.PressLevel(10);
        run.Frames(1);
        run.Click("ObjectiveStartButton");
        run.Seconds(1);
        var targets = run.LiveTargets();
        // Two targets are caught below and the level has to keep running afterwards, so at least
        // one more must remain.
        Assert.True(targets.Count >= 3, "level 10 runs more than two targets");
        int coins = run.Prefs.GetInt(PrefKeys.Coins);
        // Attached and given a frame before measuring, so that its own set-up is not counted as
        // garbage of the catch.
        var ram = run.PoliceCar.AddComponent(new RamInNextStep());
        run.Frames(1);

        // The first catch covers the one-time costs, so the measurement around the second sees
        // what a repeated catch allocates.
        Catch(run, ram, targets[0]);
        // Counts bytes allocated by the current thread only, so work on other threads cannot
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Catch(run, ram, targets[1]);
        // Taken before the assertions, because they build strings and would add to the count.
        long garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(targets[1].IsAlive, "the caught car is wrecked and gone");
        Assert.NotNull(run.Engine.Find("Particles"));
        // Two catches at 100 each. The starting balance was read after the level began, so nothing
        // earlier enters the sum.
        Assert.Equal(coins + 200, run.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal((coins + 200).ToString(System.Globalization.CultureInfo.InvariantCulture), run.PoliceCar.GetComponent<PoliceCaught>()!.CoinsText!.Text);
        // Level 10 starts with four targets, and two have been caught.
        Assert.Equal("2 TARGETS LEFT", run.Engine.FindObjectOfType<TargetsLeftCounter>()!.Text!.Text);
        Assert.Equal(0, garbage);
    }

    // One ram of the standing police car and the four seconds of the wreck that follow.
    private static void Catch(GameRun run, RamInNextStep ram, GameObject target)
    {
        ram.Target = target;
        // Four seconds cover the ram, the particles at 2 s and the removal at 3 s, with time to
        // spare, so one catch does not run into the next.
        run.Seconds(4);
    }

    /// <summary>Reports a contact with its target in the next fixed step, inside the frame's physics stage as a real ram arrives.</summary>
    private sealed class RamInNextStep : Component
    {
        /// <summary>
        /// Null means no ram is pending; setting it orders exactly one.
        /// </summary>
        public GameObject? Target;

        public override void FixedUpdate()
        {
            if (Target == null) return;
            Engine.Physics.ReportContact(GameObject, Target);
            // Cleared so that later fixed steps do not report the same ram again, which would pay
            // a second time.
            Target = null;
        }
    }
}

using System.Numerics;
using Trelka.Engine;
using Trelka.Scenes;
using Trelka.Stages;

namespace Trelka.SaveLoop;

/// <summary>
/// Saves the same scene, pose and autosave over and over on a headless posing stage, turning the
/// mannequin a little between saves, until it is killed. The kill test runs it in its own process.
/// Prints "saved" after every round of saves has reached the disk.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Trelka.SaveLoop DATA_FOLDER");
            return 2;
        }
        Environment.SetEnvironmentVariable("TRELKA_HOME", args[0]);
        var host = new HeadlessHost();
        TrelkaStages.Register();
        host.Load(StageIndex.Posing);
        host.Step();
        var manager = PosingSceneManager.instance!;
        for (int round = 0; ; round++)
        {
            var mannequin = manager.baseArmaturesInScene[0];
            mannequin.transform.localRotation = Quat.Euler(0f, round * 7f % 360f, 0f);
            mannequin.transform.localPosition = new Vector3(round % 10 * 0.01f, 0f, 0f);
            host.Step();
            manager.SaveSceneToFile("loop");
            manager.SavePoseToFile("loop");
            manager.AutoSaveSceneToFile();
            if (round % 4 == 0)
            {
                SceneFileJobs.Flush();
                Console.Out.WriteLine("saved");
                Console.Out.Flush();
            }
        }
    }
}

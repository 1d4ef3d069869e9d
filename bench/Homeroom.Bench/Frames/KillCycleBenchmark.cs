using System.Numerics;
using BenchmarkDotNet.Attributes;
using Homeroom.Engine.Input;
using Homeroom.Game.Core.GameState;
using Homeroom.Game.Interaction;

namespace Homeroom.Bench.Frames;

/// <summary>
/// Frames of the school while the player kills, carries and drops bodies over and over (24 students):
/// one operation is one frame, so the allocation column is the average per frame over whole cycles,
/// the kill, pick-up and drop frames included.
/// </summary>
[MemoryDiagnoser]
public class KillCycleBenchmark
{
    private const int CycleFrames = 240;
    private const int WarmCycles = 4;

    private HeadlessHost _host = null!;
    private GameObject _player = null!;
    private readonly List<GameObject> _students = [];
    private int _frame;
    private int _next;
    private Carry? _carried;

    [GlobalSetup]
    public void Setup()
    {
        GlobalState.Reset();
        _host = new HeadlessHost();
        _host.Load(scene => SchoolScene.Build(scene, 24, 4), SchoolScene.Name);
        _player = _host.Scene.FindWithTag(Tags.Player)!;
        _host.Scene.FindGameObjectsWithTag(Tags.Studant, _students);
        _host.Step(120);
        // Four whole cycles per student: every rag doll has had its first kill, pick-up and drop, and the
        // physics' island and contact storage has grown to what piles of bodies lying side by side need
        // (it keeps growing, a little less each time, over the first few cycles); then the measured cycles
        // see steady state.
        for (int i = 0; i < WarmCycles * CycleFrames * _students.Count; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        int at = _frame++ % CycleFrames;
        var student = _students[_next % _students.Count];
        switch (at)
        {
            case 0:
                // Each cycle happens at its own spot in the hall, so the bodies do not pile up in one heap.
                _player.transform.SetPositionAndRotation(
                    new Vector3(-8f + _next % _students.Count * 0.75f, 0f, 4.5f), Quaternion.Identity);
                // Bring the next student in front of the player; kill it if it still lives.
                student.transform.position = _player.transform.position + _player.transform.forward * 1.1f;
                if (student.GetComponent<KillNpc>() is { isDead: false } kill)
                {
                    kill.Kill();
                    GameManager.isKill = true;
                }
                break;
            case 90:
                _carried = student.GetComponent<Carry>();
                if (_carried is { isCarry: false })
                {
                    _carried.CarryNpc();
                    GameManager.isCarry = true;
                }
                break;
            case 100:
                _host.Input.Hold(KeyCode.W);
                break;
            case 160:
                _host.Input.Release(KeyCode.W);
                _host.Input.Tap(KeyCode.Q);
                break;
            case CycleFrames - 1:
                _next++;
                break;
        }
        _host.Step();
    }
}

/*
 * Ends the level from the vehicle's own contacts. Triggers and solid collisions tagged win or lose
 * both lead to Win or Lose, which set the result on the game manager found in OnCreate and then
 * call the game end. Without a manager neither does anything.
 */
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>A vehicle that ends the level itself when it touches the finish or the failure zone.</summary>
public sealed class Car_Level_Fail_Complete : Behaviour
{
    public GameManager? game_manager;

    protected override void OnCreate() => game_manager = World.Find(Tags.ingamegui)?.GetComponent<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Object.Tag;
        if (tag == Tags.win) Win();
        else if (tag == Tags.lose) Lose();
        Object.GetComponentInParent<VehicleController>()?.KillEngine();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.Object.Tag;
        if (tag == Tags.win) Win();
        else if (tag == Tags.lose)
        {
            // Switched off before reporting, so this box cannot hit the failure object again and
            // report a second loss.
            var box = Object.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            Lose();
        }
    }

    private void Win()
    {
        if (game_manager == null) return;
        // The result must be set before call_game_end is called below.
        game_manager.is_game_status = true;
        World.Find(Tags.env)?.GetComponent<Level_Start_Position>()?.start_Fireworks();
        game_manager.call_game_end();
    }

    private void Lose()
    {
        if (game_manager == null) return;
        game_manager.is_game_status = false;
        game_manager.call_game_end();
    }
}

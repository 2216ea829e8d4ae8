namespace DeadshotOps.Game;

/// <summary>A plain free-look camera on the pointer axes; kept for test scenes, not used in play.</summary>
public sealed class PlayerCamControler : Behaviour
{
    public float speedH = 2f;
    public float speedV = 2f;
    public float yaw;
    public float pitch;

    protected override void Update()
    {
        pitch -= speedV * Input.GetAxis("Mouse Y");
        yaw += speedH * Input.GetAxis("Mouse X");
        pitch = Mathf.Clamp(pitch, -90f, 90f);
        if (yaw < 0f) yaw += 360f;
        else if (yaw >= 360f) yaw -= 360f;
        transform.eulerAngles = new Vector3(pitch, yaw, 0f);
    }
}

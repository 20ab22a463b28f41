// The record classes of the legacy save, with the names and shapes the file describes. They sit
// in the global namespace so that the serializer names them exactly as the file does.

/// <summary>Holder of the legacy save's record classes.</summary>
public static class SaveManagerOld
{
    [Serializable]
    public class SaveData
    {
        public List<BlockData> blocks_data = new();
        public List<VehicleData> vehicles_data = new();
        public List<MechanismData> mechanism_data = new();
    }

    [Serializable]
    public class BlockData
    {
        public string name = "";
        public SerializableVector3 position;
        public SerializableVector3 rotation;
    }

    [Serializable]
    public class VehicleData
    {
        public string name = "";
        public SerializableVector3 position;
        public SerializableVector3 rotation;
    }

    [Serializable]
    public class MechanismData
    {
        public string name = "";
        public SerializableVector3 position;
        public SerializableVector3 rotation;
        public bool active;
    }

    [Serializable]
    public struct SerializableVector3
    {
        public float x;
        public float y;
        public float z;

        public SerializableVector3(float x, float y, float z)
        {
            this.x = x;
            this.y = y;
            this.z = z;
        }
    }
}

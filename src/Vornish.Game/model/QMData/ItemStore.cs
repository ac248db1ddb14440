using QMDefine;

namespace QMData;

/// <summary>One product of the item or ticket store.</summary>
public struct ItemStoreData
{
    public int nProductType;
    public string strTitle;
    public string strComment;
    public PaymentType nPaymentType;
    public int nCost;
    public int nGiveValue;
}

/// <summary>The row layout and lookups that the item and ticket stores share.</summary>
public abstract class ProductStore : QMDataFile
{
    public Dictionary<int, ItemStoreData> mData = [];

    protected ProductStore(string fileName)
        : base(fileName)
    {
    }

    protected override void readRow()
    {
        var key = getInt();
        var row = new ItemStoreData
        {
            nProductType = getInt(),
            strTitle = getString(),
            strComment = getString(),
            nPaymentType = (PaymentType)getInt(),
            nCost = getInt(),
            nGiveValue = getInt(),
        };
        AddUnique(mData, key, row);
    }

    public ItemStoreData GetData(int key) => mData[key];

    public int GetCount() => mData.Count;

    /// <summary>The first row, by key 0, 1, 2 ..., of that product type; the row of key 0 when none is.</summary>
    public ItemStoreData GetDataToProduct(int productType)
    {
        for (var key = 0; key < mData.Count; key++)
        {
            var row = mData[key];
            if (row.nProductType == productType)
            {
                return row;
            }
        }
        return mData[0];
    }
}

public class ItemStore : ProductStore
{
    public const string TableName = "ItemStore";

    public ItemStore()
        : base(TableName)
    {
    }
}

public class TicketStore : ProductStore
{
    public const string TableName = "TicketStore";

    public TicketStore()
        : base(TableName)
    {
    }
}

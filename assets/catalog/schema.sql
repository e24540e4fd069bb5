-- The tables of dressup.s3db. Column order is part of the file format: several statements read
-- rows with * by position or insert without a column list, so a column is never moved or put in
-- between; new columns go at the end of a table and every reader is checked for it.

-- One row per kind (a tab of the kind browser). The seq equals the kind's type number.
CREATE TABLE TB_CAT_PARTS_KIND (
    CAT_PARTS_KIND_SEQ INTEGER PRIMARY KEY,
    IMG_NAME TEXT
);

-- One row per item. Flags are 0 or 1; only exactly 1 counts as set.
CREATE TABLE TB_CAT_PARTS_ITEM (
    CAT_PARTS_ITEM_SEQ INTEGER PRIMARY KEY,
    CAT_PARTS_KIND_SEQ INTEGER NOT NULL,
    ITEM_NUMBER INTEGER NOT NULL,
    IS_AD INTEGER NOT NULL DEFAULT 0,
    IS_PAY INTEGER NOT NULL DEFAULT 0,
    IS_SECRET INTEGER NOT NULL DEFAULT 0,
    IS_NEW INTEGER NOT NULL DEFAULT 0,
    PRODUCT_SEQ INTEGER,
    SECRET_SEQ INTEGER,
    ITEM_THEME INTEGER DEFAULT 0,
    -- An item added by the catalog update statements is meant to be seen, so it is open.
    IS_OPEN INTEGER NOT NULL DEFAULT 1
);

-- One row per layer type. The seq equals the layer's type number.
CREATE TABLE TB_CAT_PARTS_SUB_ITEM (
    CAT_PARTS_SUB_ITEM_SEQ INTEGER NOT NULL UNIQUE,
    CAT_PARTS_KIND_SEQ INTEGER NOT NULL,
    FOLDER_NAME TEXT NOT NULL
);

-- An item's own position for one of its layers, in design pixels from the top left corner.
CREATE TABLE TB_CAT_PARTS_SUB_ITEM_POSITION (
    CAT_PARTS_ITEM_SEQ INTEGER NOT NULL,
    CAT_PARTS_SUB_ITEM_SEQ INTEGER NOT NULL,
    POSITION_X INTEGER NOT NULL,
    POSITION_Y INTEGER NOT NULL,
    PRIMARY KEY (CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ)
);

-- Wearing the item takes off and blocks every part of the kind.
CREATE TABLE TB_REMOVE_CAT_PARTS (
    CAT_PARTS_ITEM_SEQ INTEGER NOT NULL,
    CAT_PARTS_KIND_SEQ INTEGER NOT NULL
);

-- The members of a set item, one row each.
CREATE TABLE TB_SET_CAT_PARTS (
    CAT_PARTS_ITEM_SEQ INTEGER NOT NULL,
    SET_CAT_PARTS_ITEM_SEQ INTEGER NOT NULL
);

-- Bundles. ITEM_NUMBER is the bundle's tile in the Special kind; NULL: no tile.
CREATE TABLE TB_PRODUCT (
    PRODUCT_SEQ INTEGER PRIMARY KEY,
    PRODUCT_NAME TEXT,
    ITEM_NUMBER INTEGER,
    ANDROID_ID TEXT,
    IOS_ID TEXT,
    SHOP_IMAGE_NAME TEXT,
    POP_IMAGE_NAME TEXT,
    IS_OPEN INTEGER NOT NULL DEFAULT 0,
    PRODUCT_TYPE INTEGER NOT NULL DEFAULT 0,
    MESSAGE_ID TEXT
);

-- The secret gifts; ITEM_NUMBER is the secret's tile in the Special kind.
CREATE TABLE TB_SECRET (
    SECRET_SEQ INTEGER PRIMARY KEY,
    SEASON INTEGER NOT NULL,
    LEVEL INTEGER NOT NULL,
    VIEW_COUNT INTEGER NOT NULL DEFAULT 0,
    ITEM_NUMBER INTEGER NOT NULL,
    PRODUCT_SEQ INTEGER
);

-- Secrets the user has collected.
CREATE TABLE TB_USER_SECRET (
    USER_SECRET_SEQ INTEGER PRIMARY KEY,
    SECRET_SEQ INTEGER NOT NULL
);

-- Items unlocked one by one.
CREATE TABLE TB_USER_AD_ITEM (
    CAT_PARTS_ITEM_SEQ INTEGER NOT NULL
);

-- One row per placed layer of an outfit: slot -2 is what the cat wears, -1 the initial outfit,
-- 1 and up the saved slots. Positions are stage units written as decimal text.
CREATE TABLE TB_WEAR_CAT_PARTS (
    CAT_PARTS_GROUP INTEGER,
    CAT_SLOT_SEQ INTEGER,
    CAT_PARTS_KIND_SEQ INTEGER,
    CAT_PARTS_ITEM_SEQ INTEGER,
    CAT_PARTS_SUB_ITEM_SEQ INTEGER,
    POSITION_X TEXT,
    POSITION_Y TEXT,
    OVER_TEXT TEXT,
    OVER_TEXT_COLOR INTEGER,
    OVER_TEXT_STYLE INTEGER,
    OVER_TEXT_SIZE INTEGER
);

-- The colour a worn item was put in, one row per slot and group (#RRGGBB); an item without a
-- row wears its own colours. Files made before colours get this table when the game starts.
CREATE TABLE TB_WEAR_CAT_PARTS_COLOR (
    CAT_SLOT_SEQ INTEGER NOT NULL,
    CAT_PARTS_GROUP INTEGER NOT NULL,
    COLOR TEXT NOT NULL,
    PRIMARY KEY (CAT_SLOT_SEQ, CAT_PARTS_GROUP)
);

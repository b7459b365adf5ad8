<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="cave" tilewidth="32" tileheight="32" tilecount="4" columns="4">
 <image source="cave.png" width="128" height="32"/>
 <tile id="0" type="Rock (mossy top)"/>
 <tile id="1" type="Rock"/>
 <tile id="2" type="Plank"/>
 <tile id="3" type="Spikes"/>
</tileset>

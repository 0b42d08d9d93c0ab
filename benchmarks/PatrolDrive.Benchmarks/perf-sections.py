"""Splits a perf recording of `--profile-map` by section of the game's frame.

    DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 perf record -F 999 -g -o map.data \
        dotnet bin/Release/net10.0/PatrolDrive.Benchmarks.dll --profile-map 20
    python3 perf-sections.py map.data [section]

A sample counts for the first section (in the order below) that any frame of its stack belongs to; the rest of
Runtime.Frame is "behaviours+frame" (the behaviour loops, the car controller's own work, the frame itself). With a
section name it also lists that section's hottest leaves and what called them under the frame.
"""
import sys, subprocess, collections
cats = [
  ("mixer", ["SoftwareMixer::"]),
  ("trigger-pairs", ["PhysicsWorld::FindTriggerPairs"]),
  ("contact-pairs", ["PhysicsWorld::FindContactPairs"]),
  ("events", ["PhysicsWorld::RaiseEvents"]),
  ("wheel-rays", ["RaycastChassis::Step", "RaycastChassis::Probe", "PhysicsWorld::RaycastsIgnoring", "PhysicsWorld::Raycast", "DynamicTree::RayCast", "DynamicTree::QueryRay"]),
  ("jitter-step", ["Jitter2.World::Step"]),
  ("physics-sync", ["PhysicsWorld::SyncIn", "PhysicsWorld::SyncOut", "PhysicsWorld::Flush"]),
  ("visibility", ["Visibility::Run"]),
  ("particles", ["ParticleSystem::"]),
  ("gui", ["RunGuiPass", "UiSystem"]),
]
data = subprocess.run(["perf","script","-i",sys.argv[1],"-F","ip,sym"],capture_output=True,text=True).stdout
samples=[]; cur=[]
for line in data.split("\n"):
    if not line.strip():
        if cur: samples.append(cur); cur=[]
        continue
    cur.append(line.strip())
if cur: samples.append(cur)
count=collections.Counter(); total=0
leafs=collections.Counter(); tops=collections.Counter()
for st in samples:
    found=None
    for name,keys in cats:
        if any(any(k in f for k in keys) for f in st): found=name; break
    if found is None:
        if not any("Runtime::Frame" in f for f in st): continue
        # behaviour loops: the frame's own code and whatever behaviours call that is not above
        found="behaviours+frame"
    total+=1
    count[found]+=1
    if found==(sys.argv[2] if len(sys.argv)>2 else None):
        import re
        leaf=re.sub(r"\(.*","",st[0].split(" ",1)[1] if " " in st[0] else st[0])
        # the caller just under Runtime::Frame
        idx=[i for i,f in enumerate(st) if "Runtime::Frame" in f or "Runtime::Run" in f]
        top=st[idx[0]-1] if idx and idx[0]>0 else "?"
        top=re.sub(r"\(.*","",top.split(" ",1)[1] if " " in top else top)
        leafs[leaf]+=1; tops[top]+=1
print(f"{total} samples in Runtime.Frame")
for k,v in count.most_common(): print(f"  {k:18s} {100*v/total:5.1f}%")

if len(sys.argv)>2:
    print("leaves:"); [print(f"  {100*v/total:5.1f}% {k[:150]}") for k,v in leafs.most_common(25)]
    print("under the frame:"); [print(f"  {100*v/total:5.1f}% {k[:150]}") for k,v in tops.most_common(25)]
